using Xunit.Abstractions;
using static Tavrel.App.Tests.Window.PiecePixels;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// The editor as a person uses it, through real X input on the default pack, for every race:
/// what each armour piece shows, whether a shader family reaches pieces worn after it was
/// picked, whether a saved look comes back, and whether the window kept drawing. The pictures
/// are judged against independent expectations: the same step drawn with each piece's own
/// texture, the pictures before a change, the picture saved before a load.
/// </summary>
public sealed class DefaultPackJourneyWindowTests : IClassFixture<DefaultPackJourney>
{
    private readonly DefaultPackJourney _journey;
    private readonly ITestOutputHelper _output;

    public DefaultPackJourneyWindowTests(DefaultPackJourney journey, ITestOutputHelper output)
    {
        _journey = journey;
        _output = output;
        _output.WriteLine($"pictures: {journey.Folder}");
        foreach (var line in journey.Log) _output.WriteLine(line);
    }

    [SkippableFact]
    public void Each_armour_piece_worn_alone_shows_its_own_texture_through_the_atlas()
    {
        Skip.If(_journey.SkipReason != null, _journey.SkipReason);
        var atlas = _journey.Atlas;
        var own = _journey.OwnTextures;
        var problems = new List<string>();
        var compared = 0;
        foreach (var race in _journey.Races)
        {
            // The two runs must start from the same picture for the comparison to mean anything.
            var bareDiffering = Count(Changed(atlas.Picture(race, "bare"), own.Picture(race, "bare")));
            if (bareDiffering > 20) problems.Add($"{race}: the bare pictures of the two runs differ in {bareDiffering} pixels");
            foreach (var row in EditorJourney.ArmourRows)
            {
                if (atlas.NotOffered.Contains($"{race}/{row}")) continue;
                var worn = atlas.Picture(race, "wear-" + row);
                var expected = own.Picture(race, "wear-" + row);
                var piece = Union(Changed(worn, atlas.Picture(race, "bare")), Changed(expected, own.Picture(race, "bare")));
                var size = Count(piece);
                if (size < 30)
                {
                    problems.Add($"{race} {row}: the piece is not to be seen ({size} pixels changed)");
                    continue;
                }
                var off = CountWhere(piece, worn, expected, (p, q) => Distance(p, q) > 60);
                _output.WriteLine($"{race} {row}: {size} piece pixels, {off} unlike its own texture");
                if (off > size * 0.04) problems.Add($"{race} {row}: {off} of its {size} pixels differ from the piece in its own texture");
                compared++;
            }
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems) + $"\n(pictures in {_journey.Folder}; {atlas.Failure ?? own.Failure})");
        Assert.True(compared >= _journey.Races.Length * 8, $"only {compared} pieces compared");
    }

    [SkippableFact]
    public void A_family_picked_with_nothing_worn_reaches_the_pieces_worn_after_it()
    {
        Skip.If(_journey.SkipReason != null, _journey.SkipReason);
        var run = _journey.Atlas;
        var problems = new List<string>();
        foreach (var race in _journey.Races)
        {
            var bare = run.Picture(race, "bare");
            var toonBare = run.Picture(race, "toon-bare");
            var toonWorn = run.Picture(race, "toon-worn");
            // Where the pieces are when drawn Unlit: their pictures worn alone.
            var pieces = EditorJourney.FamilyRows.Select(row => Changed(run.Picture(race, "wear-" + row), bare)).Aggregate(Union);
            if (Count(Changed(bare, toonBare)) < 2000) problems.Add($"{race}: picking Toon did not change the bare character");
            // Toon draws an ink outline around each piece: dark pixels just outside the pieces'
            // Unlit silhouette that the bare Toon picture does not have.
            var ring = Ring(pieces, 3);
            var ink = CountWhere(ring, toonWorn, toonBare, (w, b) => Distance(w, b) > 60 && Luma(w) < 70);
            _output.WriteLine($"{race}: {Count(pieces)} piece pixels, ring {Count(ring)}, inked {ink}");
            if (ink < Count(ring) * 0.15) problems.Add($"{race}: only {ink} of {Count(ring)} pixels around the pieces are Toon ink");
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems) + $"\n(pictures in {run.Folder}; {run.Failure})");
    }

    [SkippableFact]
    public void A_saved_look_comes_back_when_loaded_after_a_change()
    {
        Skip.If(_journey.SkipReason != null, _journey.SkipReason);
        var run = _journey.Atlas;
        var problems = new List<string>();
        var stage = Stage().Length;
        foreach (var race in _journey.Races)
        {
            if (!run.Presets.TryGetValue(race, out var preset) || !preset.FilesWritten)
            {
                problems.Add($"{race}: no preset record and images were written: {run.Failure}");
                continue;
            }
            var saved = run.Picture(race, "saved");
            var changed = Count(Changed(saved, run.Picture(race, "changed")));
            var loaded = Count(Changed(saved, run.Picture(race, "loaded")));
            _output.WriteLine($"{race}: the change touched {changed} pixels, the loaded look differs from the saved one in {loaded}");
            if (changed < stage / 100) problems.Add($"{race}: clearing the saved look changed only {changed} pixels");
            if (loaded > stage / 500) problems.Add($"{race}: the loaded look differs from the saved one in {loaded} pixels");
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems) + $"\n(pictures in {run.Folder})");
    }

    [SkippableFact]
    public void Every_run_came_round_without_a_frozen_frame_and_closed_on_escape()
    {
        Skip.If(_journey.SkipReason != null, _journey.SkipReason);
        foreach (var run in new[] { _journey.Atlas, _journey.OwnTextures, _journey.MsaaOff })
        {
            _output.WriteLine($"{run.Name}: longest frame while dressing {run.LongestDressingFrameMs:0.0} ms; at exit "
                              + string.Join(", ", run.ExitFigures.Select(f => $"{f.Key} {f.Value}")) + $"; {run.Seconds:0} s");
            Assert.True(run.Failure == null, $"{run.Name}: {run.Failure}");
            Assert.True(run.ExitCode == 0, $"{run.Name}: exit {run.ExitCode}");
            // A window that holds one frame for seconds has hung for the person using it.
            Assert.True(run.LongestDressingFrameMs < 10_000, $"{run.Name}: one frame took {run.LongestDressingFrameMs:0} ms while dressing");
        }
    }
}
