using System.Globalization;
using Engine.Rendering;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// The editor started in the real window on a small pack whose characters are capsules of one
/// flat colour each, so each screenshot tells which character is on screen.
/// </summary>
public class EditorWindowTests(SmallPackEditorRun run) : IClassFixture<SmallPackEditorRun>
{
    // Pixels of a character's colour in the middle of the screen, where the stage puts it.
    private static int PixelsOf(Screenshot shot, Color32 colour) =>
        PixelsWhere(shot, c => Math.Abs(c.r - colour.r) + Math.Abs(c.g - colour.g) + Math.Abs(c.b - colour.b) < 40, 680);

    private static int PixelsWhere(Screenshot shot, Func<Color32, bool> match, int bottom)
    {
        var count = 0;
        for (var y = 80; y < bottom; y += 2)
            for (var x = 440; x < 840; x += 2)
                if (match(shot.At(x, y))) count++;
        return count;
    }

    // The helm's gold, filtered by the texture's mipmaps: yellow, which no skin of the pack is.
    private static bool Golden(Color32 c) => c.r > 150 && c.g > 150 && c.b < 130;

    [SkippableFact]
    public void The_editor_becomes_ready_and_prints_its_start_up_figures()
    {
        run.RequireSuccess();
        var ready = double.Parse(Assert.Single(run.Lines("ready_s:")), CultureInfo.InvariantCulture);
        Assert.InRange(ready, 0.01, 120);
        Assert.Single(run.Lines("peak_memory_after_start_mb:"));
        Assert.Empty(run.Lines("content_build_s:"));
        // The run's log file, in the data folder.
        Assert.Contains($"info: Tavrel {Tavrel.App.Commands.AppVersion.Text} on", File.ReadAllText(Path.Combine(run.Folder, "data", "tavrel.log")));
    }

    [SkippableFact]
    public void Next_and_previous_visit_every_race_and_wrap_around_at_both_ends()
    {
        run.RequireSuccess();
        Assert.Equal(EditorRun.CycleLines(SmallPack.Races.Select(r => r.Race).ToArray()), run.Lines("character:"));
    }

    [SkippableFact]
    public void Each_shown_character_is_on_screen_in_its_own_skin_and_the_others_are_hidden()
    {
        run.RequireSuccess();
        var n = SmallPack.Races.Length;
        var shown = new[] { 0 }.Concat(Enumerable.Range(1, n).Select(i => i % n)).Concat(Enumerable.Range(1, n).Select(i => (n - i) % n)).ToArray();
        var shots = EditorRun.CycleShots(n).ToArray();
        for (var i = 0; i < shots.Length; i++)
        {
            var shot = run.Shot(shots[i]);
            for (var r = 0; r < n; r++)
            {
                var pixels = PixelsOf(shot, SmallPack.Races[r].Skin);
                if (r == shown[i]) Assert.True(pixels > 4000, $"{shots[i]}: only {pixels} pixels of {SmallPack.Races[r].Race}'s skin");
                else Assert.True(pixels < 50, $"{shots[i]}: {pixels} pixels of {SmallPack.Races[r].Race}'s skin, which should be hidden");
            }
        }
    }

    [SkippableFact]
    public void An_armour_edit_puts_the_helm_on_the_head_in_its_atlas_colour()
    {
        run.RequireSuccess();
        Assert.Single(run.Lines("memory_after_edits:"));
        Assert.Single(run.Lines("edit_frames: armour edits 1 "));
        // The helm sits on the top bone, above the middle of the screen; before the edit nothing is worn.
        var before = run.Shot("ready");
        var after = run.Shot("edits-1");
        Assert.True(PixelsWhere(before, Golden, 360) < 20, "a helm is shown before any edit");
        // The helm's pixels are those the edit changed there. Its own texture is all gold, so
        // (nearly) every one must be gold: a piece reading the wrong part of the armour atlas
        // shows other blocks, which are empty here.
        var (helm, gold) = (0, 0);
        for (var y = 80; y < 360; y += 2)
            for (var x = 440; x < 840; x += 2)
            {
                var (p, q) = (before.At(x, y), after.At(x, y));
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) <= 60) continue;
                helm++;
                if (Golden(q)) gold++;
            }
        Assert.True(helm > 500, $"only {helm} pixels changed where the helm goes");
        Assert.True(gold >= helm * 0.8, $"only {gold} of the helm's {helm} pixels show its gold texture");
    }

    [SkippableFact]
    public void The_loading_panel_covers_the_stage_and_its_bar_grows_step_by_step()
    {
        run.RequireSuccess();
        var steps = Directory.GetFiles(run.Shots, "loading-*.png")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["loading-".Length..], CultureInfo.InvariantCulture))
            .ToHashSet();
        Assert.Subset(new HashSet<int> { 0, 10, 30, 70 }, steps);
        Assert.Contains(30, steps);
        var shot = run.Shot("loading-30");
        // Dark backdrop where the stage's sky and character would be; the bar's filled part is bright.
        Assert.True(shot.Luma(640, 200) < 40, "the loading panel does not cover the stage");
        Assert.True(shot.Luma(440, 379) > 100 && shot.Luma(800, 379) < 60, "the progress bar is not filled to about 30 %");
    }
}
