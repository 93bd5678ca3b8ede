namespace Tavrel.App.Tests.Window;

/// <summary>
/// Undo and redo in the real editor through keys and buttons, and clicks made while the
/// editor is busy, on the default pack with real X input (see <see cref="UndoJourney"/>).
/// </summary>
public class UndoJourneyWindowTests(UndoJourney run) : IClassFixture<UndoJourney>
{
    private void RequireRun()
    {
        Skip.If(run.SkipReason != null, run.SkipReason);
        Assert.True(run.Failure == null, $"{run.Failure}\n{string.Join('\n', run.Log)}\npictures: {run.Folder}");
        Assert.Equal(0, run.ExitCode);
    }

    [SkippableFact]
    public void Undo_goes_back_to_the_start_picture_and_redo_forward_again_pixel_for_pixel()
    {
        RequireRun();
        var undoRedo = run.Comparisons.Where(c => !c.What.StartsWith("quick", StringComparison.Ordinal)).ToArray();
        Assert.Equal(12, undoRedo.Length);
        Assert.All(undoRedo, c => Assert.True(c.Differing == 0, $"{c.What}: {c.Differing} pixels differ (pictures: {run.Folder})"));
    }

    [SkippableFact]
    public void Clicks_made_while_Randomise_runs_are_kept_and_all_applied_in_order()
    {
        RequireRun();
        Assert.True(run.Kept >= 1, $"no click was kept: Randomise was over before them (pictures: {run.Folder})");
        var quick = Assert.Single(run.Comparisons, c => c.What.StartsWith("quick", StringComparison.Ordinal));
        Assert.True(quick.Differing == 0, $"{quick.What}: {quick.Differing} pixels differ (pictures: {run.Folder})");
    }
}
