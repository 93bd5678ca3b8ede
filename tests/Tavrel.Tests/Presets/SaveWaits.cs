namespace Tavrel.Tests.Presets;

/// <summary>
/// Saves end in a later frame, once their files are written on another thread: these wait
/// for that (bounded) and step the world until the save manager has reported the end.
/// </summary>
internal static class SaveWaits
{
    // The files are written at the lowest scheduling priority, which a machine busy with other
    // work (parallel test runs, builds) can hold back for tens of seconds; the limit only keeps
    // a save that never ends from hanging the run.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    /// <summary>Saves under <paramref name="name"/> and steps with <paramref name="step"/> until the save has ended.</summary>
    public static void SaveAndWait(this SaveManager manager, string name, Action step)
    {
        manager.OnSaveClick(name);
        manager.FinishSave(step);
    }

    /// <summary>Waits for the running save's files, then steps until the manager has ended the save.</summary>
    public static void FinishSave(this SaveManager manager, Action step)
    {
        if (manager.SaveWork is { } work)
        {
            try
            {
                Assert.True(work.Wait(Limit), "the save's files were not written in time");
            }
            catch (AggregateException)
            {
                // A failed write: the manager reports it at the end of the save.
            }
        }
        for (var frame = 0; manager.IsSaving && frame < 10; frame++) step();
        Assert.False(manager.IsSaving, "the save did not end after its files were written");
    }
}
