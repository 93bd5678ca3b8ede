using System.Diagnostics;

namespace Tavrel.Fixtures;

/// <summary>The command-line tools a real-input test runs: found on PATH, run with a time limit.</summary>
internal static class Tools
{
    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Runs a tool on a display and returns its exit code and output; kills it after the
    /// timeout and reports -1.
    /// </summary>
    public static (int ExitCode, string Output) Run(string display, TimeSpan timeout, string program, params string[] args)
    {
        var start = new ProcessStartInfo(Find(program) ?? program) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"{program} did not finish within {timeout}");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }
}
