using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What an input source saw during one frame: held keys and their edges, key repeats,
/// the pointer and its buttons, the wheel, typed characters, files dropped on the window
/// and the screen size.
/// Sources fill it; <see cref="InputSystem"/> reads it.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>The number of mouse buttons tracked: 0 primary, 1 secondary, 2 middle.</summary>
    public const int MouseButtonCount = 3;

    /// <summary>Keys down at the end of the frame.</summary>
    public HashSet<Key> HeldKeys { get; } = new();
    /// <summary>Keys that went down during the frame.</summary>
    public HashSet<Key> KeysDown { get; } = new();
    /// <summary>Keys that went up during the frame.</summary>
    public HashSet<Key> KeysUp { get; } = new();
    /// <summary>Keys held long enough to repeat during the frame (text editing uses them).</summary>
    public HashSet<Key> KeysRepeated { get; } = new();

    /// <summary>The pointer in screen pixels, origin at the top left.</summary>
    public Vector2 MousePosition { get; set; }
    /// <summary>Mouse buttons down at the end of the frame.</summary>
    public bool[] MouseHeld { get; } = new bool[MouseButtonCount];
    /// <summary>Mouse buttons that went down during the frame.</summary>
    public bool[] MouseDown { get; } = new bool[MouseButtonCount];
    /// <summary>Mouse buttons that went up during the frame.</summary>
    public bool[] MouseUp { get; } = new bool[MouseButtonCount];
    /// <summary>Wheel movement during the frame; positive away from the user (scrolls up).</summary>
    public float Wheel { get; set; }
    /// <summary>Characters typed during the frame, in order.</summary>
    public string TypedText { get; set; } = "";
    /// <summary>Paths of files and folders dropped onto the window during the frame, in order.</summary>
    public List<string> DroppedFiles { get; } = new();

    /// <summary>The window's width in pixels.</summary>
    public int ScreenWidth { get; set; } = 1280;
    /// <summary>The window's height in pixels.</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>True while either control key is held.</summary>
    public bool ControlHeld => HeldKeys.Contains(Key.LeftControl) || HeldKeys.Contains(Key.RightControl);
    /// <summary>True while either shift key is held.</summary>
    public bool ShiftHeld => HeldKeys.Contains(Key.LeftShift) || HeldKeys.Contains(Key.RightShift);

    /// <summary>Forgets everything, keeping the screen size.</summary>
    public void Clear()
    {
        HeldKeys.Clear();
        KeysDown.Clear();
        KeysUp.Clear();
        KeysRepeated.Clear();
        Array.Clear(MouseHeld);
        Array.Clear(MouseDown);
        Array.Clear(MouseUp);
        Wheel = 0;
        TypedText = "";
        DroppedFiles.Clear();
    }
}
