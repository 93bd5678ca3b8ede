using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;
using Tavrel.Fixtures;

namespace Tavrel.Engine.Tests.Backend;

/// <summary>
/// Pointer and keyboard input through the X server (xdotool) into this process's window, at a
/// person's pace, from a thread of its own while the test's thread runs the window's frames.
/// It waits for the window to appear and gives it the focus before each step, checking that it
/// has it. It never sleeps a fixed time to let the window catch up: it waits (through the
/// <see cref="FrameProbe"/>) until the window has seen the pointer arrive, a button or key go
/// down and come up again; buttons are held at least 40 ms and keys 50 ms, text is typed 30 ms a
/// character. What it could not see happen is noted, not judged: the test's verdict is what
/// the controls did.
/// </summary>
internal sealed class WindowDriver(string display, FrameProbe probe)
{
    private static readonly TimeSpan ToolLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan SeenLimit = TimeSpan.FromSeconds(15);
    private readonly List<string> _notes = new();
    private string? _window;

    /// <summary>What the driver could not see happen, for the test's failure messages.</summary>
    public string Notes { get { lock (_notes) return _notes.Count == 0 ? "(none)" : string.Join("; ", _notes); } }

    /// <summary>Waits (bounded) until a window with exactly this title is on the screen.</summary>
    public void WaitForWindow(string title)
    {
        var (code, found) = Tools.Run(display, TimeSpan.FromSeconds(60), "xdotool", "search", "--sync", "--onlyvisible", "--name", "^" + Regex.Escape(title) + "$");
        _window = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(l => l.All(char.IsDigit))
                  ?? throw new InvalidOperationException($"the window '{title}' did not appear on {display} (xdotool {code}: {found.Trim()})");
    }

    /// <summary>Moves the pointer to a point of the window and clicks the primary button there.</summary>
    public void Click(int x, int y)
    {
        Focus();
        Xdo("mousemove", "--window", Window, Number(x), Number(y));
        Wait(() => Vector2.Distance(Raylib.GetMousePosition(), new Vector2(x, y)) < 1.5f, $"the pointer at {x},{y}");
        Hold("mousedown", "mouseup", "1", () => Raylib.IsMouseButtonDown(MouseButton.Left), TimeSpan.FromMilliseconds(40));
    }

    /// <summary>Presses and releases one key (its X name, and the same key as raylib names it).</summary>
    public void Key(string name, KeyboardKey key)
    {
        Focus();
        Hold("keydown", "keyup", name, () => Raylib.IsKeyDown(key), TimeSpan.FromMilliseconds(50));
    }

    /// <summary>Types plain ASCII text into the focused control.</summary>
    public void Type(string text)
    {
        Focus();
        Xdo("type", "--delay", "30", text);
    }

    /// <summary>Waits until the window's thread sees the condition met; notes it when it never is.</summary>
    public bool Wait(Func<bool> test, string what)
    {
        if (probe.WaitUntil(test, SeenLimit)) return true;
        Note($"the window did not show {what} within {SeenLimit.TotalSeconds} s");
        return false;
    }

    // Presses, waits until the window has seen the press and the least hold has passed, lets go
    // and waits until the window has seen that too: a press and release within one frame would
    // be lost to the window, however slow its frames are.
    private void Hold(string down, string up, string which, Func<bool> isDown, TimeSpan least)
    {
        var held = Stopwatch.StartNew();
        Xdo(down, which);
        Wait(isDown, $"{which} down");
        var left = least - held.Elapsed;
        if (left > TimeSpan.Zero) Thread.Sleep(left);
        Xdo(up, which);
        Wait(() => !isDown(), $"{which} up");
    }

    // Gives the window the focus and checks that it has it: with no window manager any window
    // that opens on the screen takes the focus.
    private void Focus()
    {
        var focus = "";
        for (var attempt = 0; attempt < 5; attempt++)
        {
            Tools.Run(display, ToolLimit, "xdotool", "windowfocus", "--sync", Window);
            focus = Tools.Run(display, ToolLimit, "xdotool", "getwindowfocus").Output.Trim();
            if (focus == Window) return;
            Note($"the focus was on {focus}, not on the window {Window}; given again");
        }
        throw new InvalidOperationException($"the window {Window} did not get the focus ({focus} has it); {Notes}");
    }

    private void Xdo(params string[] args)
    {
        var (code, output) = Tools.Run(display, ToolLimit, "xdotool", args);
        if (code != 0) Note($"xdotool {string.Join(' ', args)} answered {code}: {output.Trim()}");
    }

    private string Window => _window ?? throw new InvalidOperationException("the window has not been waited for");

    private void Note(string line)
    {
        lock (_notes) _notes.Add(line);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
