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
    private static int PixelsOf(Screenshot shot, Color32 colour)
    {
        var count = 0;
        for (var y = 100; y < 650; y += 2)
            for (var x = 440; x < 840; x += 2)
            {
                var c = shot.At(x, y);
                if (Math.Abs(c.r - colour.r) + Math.Abs(c.g - colour.g) + Math.Abs(c.b - colour.b) < 40) count++;
            }
        return count;
    }

    private void RequireRun()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        Assert.True(run.Result.ExitCode == 0, $"exit {run.Result.ExitCode}: {run.Result.Errors}\n{run.Result.Output}");
    }

    [SkippableFact]
    public void The_editor_becomes_ready_and_prints_its_start_up_figures()
    {
        RequireRun();
        var ready = double.Parse(Assert.Single(run.Lines("ready_s:")), CultureInfo.InvariantCulture);
        Assert.InRange(ready, 0.01, 120);
        Assert.Single(run.Lines("peak_memory_after_start_mb:"));
    }

    [SkippableFact]
    public void Next_and_previous_visit_every_race_and_wrap_around_at_both_ends()
    {
        RequireRun();
        var races = SmallPack.Races.Select(r => r.Race).ToArray();
        var expected = new[] { "start 0", "next 1", "next 2", "next 0", "prev 2", "prev 1", "prev 0" }
            .Select(s => $"{s} {races[int.Parse(s[^1..], CultureInfo.InvariantCulture)]}");
        Assert.Equal(expected, run.Lines("character:"));
    }

    [SkippableFact]
    public void Each_shown_character_is_on_screen_in_its_own_skin_and_the_others_are_hidden()
    {
        RequireRun();
        var shots = new[] { "character-start", "character-next1", "character-next2", "character-next3", "character-prev1", "character-prev2", "character-prev3" };
        var order = new[] { 0, 1, 2, 0, 2, 1, 0 };
        for (var i = 0; i < shots.Length; i++)
        {
            var shot = run.Shot(shots[i]);
            for (var r = 0; r < SmallPack.Races.Length; r++)
            {
                var pixels = PixelsOf(shot, SmallPack.Races[r].Skin);
                if (r == order[i]) Assert.True(pixels > 4000, $"{shots[i]}: only {pixels} pixels of {SmallPack.Races[r].Race}'s skin");
                else Assert.True(pixels < 50, $"{shots[i]}: {pixels} pixels of {SmallPack.Races[r].Race}'s skin, which should be hidden");
            }
        }
    }

    [SkippableFact]
    public void The_loading_panel_covers_the_stage_and_its_bar_grows_step_by_step()
    {
        RequireRun();
        var steps = Directory.GetFiles(run.Shots, "loading-*.png")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["loading-".Length..], CultureInfo.InvariantCulture))
            .Order().ToArray();
        Assert.Subset(new HashSet<int> { 0, 10, 30, 70 }, steps.ToHashSet());
        Assert.Contains(30, steps);
        var shot = run.Shot("loading-30");
        // Dark backdrop where the stage's sky and character would be; the bar's filled part is bright.
        Assert.True(shot.Luma(640, 200) < 40, "the loading panel does not cover the stage");
        Assert.True(shot.Luma(440, 379) > 100 && shot.Luma(800, 379) < 60, "the progress bar is not filled to about 30 %");
    }
}
