using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>
/// An input source driven by code, for tests and deterministic journeys. Held keys and
/// buttons stay held until released; taps, typed text and wheel movement last one poll.
/// Steps queued with <see cref="Then"/> are applied one per poll, before it is read, so a
/// whole journey can be written up front and played by stepping the world.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly HashSet<Key> _tapped = new();
    private readonly bool[] _mouseHeld = new bool[InputSnapshot.MouseButtonCount];
    private readonly bool[] _mouseDown = new bool[InputSnapshot.MouseButtonCount];
    private readonly bool[] _mouseUp = new bool[InputSnapshot.MouseButtonCount];
    private readonly StringBuilder _typed = new();
    private readonly List<string> _dropped = new();
    private readonly Queue<Action<ScriptedInputSource>> _steps = new();
    private float _wheel;

    /// <summary>The pointer position reported from now on.</summary>
    public Vector2 MousePosition { get; set; }
    /// <summary>The screen width reported from now on.</summary>
    public int ScreenWidth { get; set; } = 1280;
    /// <summary>The screen height reported from now on.</summary>
    public int ScreenHeight { get; set; } = 720;
    /// <summary>The clipboard's content.</summary>
    public string Clipboard { get; set; } = "";
    /// <summary>The number of queued steps not yet played.</summary>
    public int PendingSteps => _steps.Count;

    /// <summary>Presses a key and keeps it held.</summary>
    public void Hold(Key key)
    {
        if (_held.Add(key)) _down.Add(key);
    }

    /// <summary>Releases a held key.</summary>
    public void Release(Key key)
    {
        if (_held.Remove(key)) _up.Add(key);
    }

    /// <summary>Presses a key for the next poll only.</summary>
    public void Tap(Key key)
    {
        Hold(key);
        _tapped.Add(key);
    }

    /// <summary>Presses a mouse button (0 primary, 1 secondary, 2 middle) and keeps it held.</summary>
    public void HoldMouse(int button)
    {
        if (_mouseHeld[button]) return;
        _mouseHeld[button] = true;
        _mouseDown[button] = true;
    }

    /// <summary>Releases a held mouse button.</summary>
    public void ReleaseMouse(int button)
    {
        if (!_mouseHeld[button]) return;
        _mouseHeld[button] = false;
        _mouseUp[button] = true;
    }

    /// <summary>Types characters, delivered with the next poll.</summary>
    public void Type(string text) => _typed.Append(text);

    /// <summary>Drops files or folders onto the window, delivered with the next poll.</summary>
    public void Drop(params string[] paths) => _dropped.AddRange(paths);

    /// <summary>Turns the wheel for the next poll (positive scrolls up).</summary>
    public void Scroll(float amount) => _wheel += amount;

    /// <summary>Queues a step, applied at the start of a later poll (one step per poll).</summary>
    public ScriptedInputSource Then(Action<ScriptedInputSource> step)
    {
        _steps.Enqueue(step);
        return this;
    }

    /// <summary>Queues a primary click at a point: pressed on one poll, released on the next.</summary>
    public ScriptedInputSource ThenClick(Vector2 point, int button = 0) =>
        Then(s => { s.MousePosition = point; s.HoldMouse(button); })
            .Then(s => s.ReleaseMouse(button));

    /// <inheritdoc />
    public void Poll(InputSnapshot frame)
    {
        if (_steps.Count > 0) _steps.Dequeue()(this);
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        frame.MousePosition = MousePosition;
        frame.HeldKeys.UnionWith(_held);
        frame.KeysDown.UnionWith(_down);
        frame.KeysUp.UnionWith(_up);
        for (var b = 0; b < InputSnapshot.MouseButtonCount; b++)
        {
            frame.MouseHeld[b] = _mouseHeld[b];
            frame.MouseDown[b] = _mouseDown[b];
            frame.MouseUp[b] = _mouseUp[b];
        }
        frame.Wheel = _wheel;
        frame.TypedText = _typed.ToString();
        frame.DroppedFiles.AddRange(_dropped);
        ForgetOneShotEvents();
    }

    private void ForgetOneShotEvents()
    {
        _down.Clear();
        _up.Clear();
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        _typed.Clear();
        _dropped.Clear();
        _wheel = 0;
        foreach (var key in _tapped) Release(key);
        _tapped.Clear();
    }

    /// <inheritdoc />
    public string ReadClipboard() => Clipboard;

    /// <inheritdoc />
    public void WriteClipboard(string text) => Clipboard = text;
}
