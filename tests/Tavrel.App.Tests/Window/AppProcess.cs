using System.Diagnostics;

namespace Tavrel.App.Tests.Window;

/// <summary>Runs the real program in a child process, as a user or a script would.</summary>
internal static class AppProcess
{
    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? NoDisplayReason =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no DISPLAY: run the tests under xvfb-run to include the window tests"
            : null;

    /// <summary>
    /// Runs the program with arguments; kills it after the timeout. Where xvfb-run exists the
    /// program gets a virtual screen of its own, so its window never takes the focus from
    /// tests that type into windows on the shared screen.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) Run(TimeSpan timeout, params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Tavrel.App.dll");
        var xvfb = FindOnPath("xvfb-run");
        var start = new ProcessStartInfo(xvfb ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The server's authority file is ours: left to itself xvfb-run makes a folder for it in
        // /tmp and turns the program's exit code into 5 when that folder is gone at the end
        // (other test runs on the machine clean /tmp).
        var authority = Path.Combine(Path.GetTempPath(), "tavrel-xauth-" + Guid.NewGuid().ToString("N"));
        if (xvfb != null)
            foreach (var a in new[] { "-a", "-f", authority, "-s", "-screen 0 1280x720x24", "dotnet" }) start.ArgumentList.Add(a);
        start.ArgumentList.Add(app);
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            return RunToEnd(start, timeout, args);
        }
        finally
        {
            File.Delete(authority);
        }
    }

    private static (int ExitCode, string Output, string Errors) RunToEnd(ProcessStartInfo start, TimeSpan timeout, string[] args)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Tavrel.App {string.Join(' ', args)} did not finish within {timeout}");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    private static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
