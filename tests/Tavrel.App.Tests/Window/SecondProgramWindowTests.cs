/*
 * Runs the real program as a child process against a temporary folder and judges it by its exit
 * code, its error output and the files it leaves. Each test first prepares the data folder, by
 * holding its lock or by planting staging files, and only then calls Run, which points the child
 * at that folder and at the pack written by the constructor. xUnit builds a new instance for each
 * test, so the two tests never share a folder.
 */
using System.Diagnostics;
using Engine.Services;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// The real program on a data folder another program holds: it says so and writes nothing
/// there; on a folder of its own it takes the lock and clears what interrupted saves left.
/// </summary>
public sealed class SecondProgramWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tavrel-second-" + Guid.NewGuid().ToString("N"));

    public SecondProgramWindowTests() => SmallPack.Write(Pack);

    private string Pack => Path.Combine(_folder, "pack");

    private string Data => Path.Combine(_folder, "data");

    public void Dispose()
    {
        DataFolderLock.ClearRefusal();
        // A lock held by a test's using variable is released before this runs; an IOException only
        // leaves the temporary folder behind.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_program_started_on_a_held_data_folder_says_it_is_read_only_and_writes_no_preset()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        // This test process is the first program: it holds the folder for the whole run.
        using var first = DataFolderLock.Acquire(Data, out _);
        Assert.NotNull(first);

        var (exit, _, errors) = Run();

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        var expected = $"another Tavrel is already running on the data folder {Path.GetFullPath(Data)}: this one runs read-only";
        Assert.Contains(expected, errors);
        Assert.Contains(expected, File.ReadAllText(Path.Combine(Data, "tavrel.log")));
        Assert.False(Directory.Exists(Path.Combine(Data, "Saves")));
        Assert.False(Directory.Exists(Path.Combine(Data, "Data")));
    }

    [SkippableFact]
    public void A_program_that_takes_the_folder_removes_staging_files_of_ended_programs_only()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        // A short process run to its end supplies an id that really belonged to a program now
        // gone.
        using var ended = Process.Start(new ProcessStartInfo("dotnet", "--version") { RedirectStandardOutput = true })!;
        ended.WaitForExit();
        var preset = Path.Combine(Data, "Saves", "hero");
        Directory.CreateDirectory(preset);
        var stale = Path.Combine(preset, $".FileName.dat.{ended.Id}-00aa11.tmp");
        // This test's own id is sure to be alive while the child runs. The two names differ only
        // in that id, so it alone decides which file goes.
        var running = Path.Combine(preset, $".FileName.dat.{Environment.ProcessId}-00aa11.tmp");
        File.WriteAllText(stale, "cut off");
        File.WriteAllText(running, "still being written");

        var (exit, _, errors) = Run();

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(running));
        Assert.Contains("Removed 1 file(s) that interrupted preset saves had left.", errors);
        Assert.True(File.Exists(Path.Combine(Data, DataFolderLock.FileName)));
    }

    private (int ExitCode, string Output, string Errors) Run()
        => AppProcess.Run(TimeSpan.FromMinutes(4), "--smoke", "--frames", "2", "--content", Pack, "--data-dir", Data);
}
