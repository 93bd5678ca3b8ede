using System.Runtime.InteropServices;

namespace Engine.Backend;

/// <summary>
/// Checks that the X server named by DISPLAY accepts connections before a window is asked
/// for. A virtual server regenerates itself when its last client leaves and refuses
/// connections for a moment; a window opened in that moment fails half-way, and raylib
/// then goes on without a context.
/// </summary>
internal static partial class X11Display
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Waits (up to <paramref name="patience"/>, trying every 50 ms) until the server accepts a
    /// connection and keeps that connection until the returned hold is disposed: open the
    /// window inside the hold, so that the server never sees its last client leave in
    /// between. Null when the server never answered. Where there is no X library to ask
    /// (other systems, Wayland-only set-ups) the hold is empty.
    /// </summary>
    public static IDisposable? Hold(TimeSpan patience)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new Connection(IntPtr.Zero);
        var deadline = DateTime.UtcNow + patience;
        try
        {
            while (true)
            {
                var display = XOpenDisplay(IntPtr.Zero);
                if (display != IntPtr.Zero) return new Connection(display);
                if (DateTime.UtcNow >= deadline) return null;
                Thread.Sleep(50);
            }
        }
        catch (DllNotFoundException)
        {
            return new Connection(IntPtr.Zero);
        }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display != IntPtr.Zero) XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }
}
