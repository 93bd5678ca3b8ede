using Mono.Unix.Native;

namespace Tavrel.Fixtures;

/// <summary>
/// Named pipes in place of files, and a guard for code that must not open them: a reader that
/// opened one would wait for a writer for ever, so the guard gives the code a bounded time and
/// then writes nothing into the pipe to let a stuck reader go, failing the test instead of
/// hanging the run.
/// </summary>
internal static class Fifo
{
    /// <summary>Whether this system has named pipes at ordinary paths.</summary>
    public static bool Supported => !OperatingSystem.IsWindows();

    /// <summary>Makes a named pipe at <paramref name="path"/> (its folder is created).</summary>
    public static void Make(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Assert.Equal(0, Syscall.mkfifo(path, FilePermissions.S_IRUSR | FilePermissions.S_IWUSR));
    }

    /// <summary>Runs <paramref name="work"/>; true when it ended within the time, false when it hung on <paramref name="pipe"/>.</summary>
    public static bool EndsInTime(Action work, string pipe)
    {
        var run = Task.Run(work);
        if (run.Wait(TimeSpan.FromSeconds(20))) return true;
        File.WriteAllBytes(pipe, Array.Empty<byte>());
        run.Wait(TimeSpan.FromSeconds(20));
        return false;
    }
}
