/*
 * Exercises DataFolderLock.Acquire, which returns a holder to dispose, or null with the reason in
 * its out parameter. A refusal is also kept in the static WriteRefusal, which outlives the call,
 * so Dispose clears it for the tests that follow. Every test locks a folder inside its own
 * TempFolder, so the tests do not contend with each other.
 */
using System.Diagnostics;
using Engine.Services;
using Tavrel.Engine.Tests.Support;

namespace Tavrel.Engine.Tests.Services;

/// <summary>One program per data folder: the lock file, a second holder in this process and one in another.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        DataFolderLock.ClearRefusal();
        _folder.Dispose();
    }

    [Fact]
    public void A_second_holder_is_refused_and_read_only_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.Acquire(_folder.Path, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            Assert.Null(DataFolderLock.WriteRefusal);

            Assert.Null(DataFolderLock.Acquire(_folder.Path, out var refusal));
            Assert.Equal($"another Tavrel is already running on the data folder {_folder.Path}", refusal);
            Assert.Equal(refusal, DataFolderLock.WriteRefusal);
        }
        // The file stays; the next program takes it and may write again.
        Assert.True(File.Exists(_folder.Combine(DataFolderLock.FileName)));
        // The refusal recorded above must be gone once the folder is taken again, without a call
        // to ClearRefusal.
        using var next = DataFolderLock.Acquire(_folder.Path, out _);
        Assert.NotNull(next);
        Assert.Null(DataFolderLock.WriteRefusal);
    }

    [Fact]
    public void A_missing_data_folder_is_made_and_held()
    {
        var folder = _folder.Combine("new", "data");
        using var held = DataFolderLock.Acquire(folder, out _);
        Assert.NotNull(held);
        Assert.True(File.Exists(Path.Combine(folder, DataFolderLock.FileName)));
        // A second attempt fails only if the first really holds the lock, which the mere existence
        // of the file would not show.
        Assert.Null(DataFolderLock.Acquire(folder, out _));
    }

    [SkippableFact]
    public void A_lock_held_by_another_process_refuses_this_one_until_that_process_ends()
    {
        Skip.If(OperatingSystem.IsWindows() || !File.Exists("/usr/bin/flock"), "needs flock(1) to hold the lock from another process");
        var file = _folder.Combine(DataFolderLock.FileName);
        // flock(1) takes the same whole-file lock the program takes, then waits on its input.
        var start = new ProcessStartInfo("/usr/bin/flock") { RedirectStandardInput = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-x", file, "-c", "echo held; read line" }) start.ArgumentList.Add(a);
        using var other = Process.Start(start)!;
        try
        {
            // This read waits until flock has the lock, since the echo runs only after it is
            // taken. Without it, Acquire below could get there first and succeed.
            Assert.Equal("held", other.StandardOutput.ReadLine());
            Assert.Null(DataFolderLock.Acquire(_folder.Path, out var refusal));
            Assert.Contains("already running", refusal);
        }
        finally
        {
            // Closing the input ends the shell's read, so the command finishes and the lock is
            // released. This stands in the finally block so that a failed assertion does not leave
            // the process waiting.
            other.StandardInput.Close();
            if (!other.WaitForExit(TimeSpan.FromSeconds(20))) other.Kill();
        }
        using var mine = DataFolderLock.Acquire(_folder.Path, out _);
        Assert.NotNull(mine);
    }
}
