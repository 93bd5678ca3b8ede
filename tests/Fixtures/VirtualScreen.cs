using System.Diagnostics;

namespace Tavrel.Fixtures;

/// <summary>
/// An X server of one test run's own (Xvfb, 1280×720, 24-bit), so nothing else on the machine
/// takes its focus or its pointer. The server picks a free display number and says which
/// (<c>-displayfd</c>); disposing it ends the server.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The value for DISPLAY, such as ":3".</summary>
    public string Display { get; }

    /// <summary>Why a screen of its own cannot be had here, or null when it can.</summary>
    public static string? MissingTools =>
        new[] { "Xvfb", "xdotool", "import" }.FirstOrDefault(t => Tools.Find(t) == null) is { } missing ? $"{missing} is not installed" : null;

    /// <summary>Starts a server and waits (bounded) until it names its display.</summary>
    public static VirtualScreen Start()
    {
        var start = new ProcessStartInfo(Tools.Find("Xvfb")!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || line.Result is not { Length: > 0 } number)
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not name its display within 60 s");
        }
        return new VirtualScreen(server, ":" + number.Trim());
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
