using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tavrel.Engine.Tests.Backend;

/// <summary>
/// An X server (Xvfb, 1280×720, 24-bit) for one in-process window test, so that windows other
/// test programs open on the shared screen never take its focus. The server picks a free
/// display number and says which (<c>-displayfd</c>). While the screen lives, DISPLAY points at
/// it in this process, both in .NET's copy of the environment (read by the window host) and in
/// the C library's (read by the X library when the window opens); disposing it puts the old
/// value back and ends the server.
/// </summary>
internal sealed class OwnScreen : IDisposable
{
    private readonly Process _server;
    private readonly string? _previous;

    private OwnScreen(Process server, string display)
    {
        _server = server;
        Display = display;
        _previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(display);
    }

    /// <summary>The value of DISPLAY for this screen, such as ":3".</summary>
    public string Display { get; }

    /// <summary>
    /// Starts a server and waits (bounded) until it names its display. Null when Xvfb is not
    /// installed: the test then uses the screen DISPLAY already names.
    /// </summary>
    public static OwnScreen? Start()
    {
        if (XTool.Find("Xvfb") is not { } xvfb) return null;
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || line.Result is not { Length: > 0 } number)
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not name its display within 60 s");
        }
        return new OwnScreen(server, ":" + number.Trim());
    }

    public void Dispose()
    {
        SetDisplay(_previous);
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
