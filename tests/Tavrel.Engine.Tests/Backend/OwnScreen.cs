using System.Runtime.InteropServices;
using Tavrel.Fixtures;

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
    private readonly VirtualScreen _screen;
    private readonly string? _previous;

    private OwnScreen(VirtualScreen screen)
    {
        _screen = screen;
        _previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(screen.Display);
    }

    /// <summary>The value of DISPLAY for this screen, such as ":3".</summary>
    public string Display => _screen.Display;

    /// <summary>
    /// Starts a server and waits (bounded) until it names its display. Null when Xvfb is not
    /// installed: the test then uses the screen DISPLAY already names.
    /// </summary>
    public static OwnScreen? Start() => Tools.Find("Xvfb") == null ? null : new OwnScreen(VirtualScreen.Start());

    public void Dispose()
    {
        SetDisplay(_previous);
        _screen.Dispose();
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
