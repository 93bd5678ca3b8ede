using System.Numerics;
using Engine.Scene;

namespace Engine.Input;

/// <summary>
/// Polls the input source at the start of every frame and answers world code: named axes
/// and buttons, mouse buttons, pointer, wheel and typed text. The user interface runs right
/// after it and claims what it uses; the world-facing answers leave out whatever the UI
/// claimed (a press that began on a panel, the wheel over a list, keys typed into a text
/// field), so a click on a panel never reaches the 3D world. The <c>Raw</c> members show
/// everything, for the UI itself.
/// </summary>
public sealed class InputSystem : IWorldSystem
{
    private readonly Dictionary<string, InputAxis> _axes = new();
    private readonly Dictionary<string, InputButton> _buttons = new();
    private readonly Dictionary<string, float> _axisValues = new();
    private readonly HashSet<string> _unknownNamesLogged = new();
    private readonly bool[] _mouseClaimed = new bool[InputSnapshot.MouseButtonCount];
    private readonly HashSet<Key> _keysClaimed = new();

    private IInputSource? _source;

    /// <summary>Creates the system with the default axes and buttons.</summary>
    public InputSystem()
    {
        DefineAxis(new InputAxis("Horizontal", [Key.D, Key.Right], [Key.A, Key.Left]));
        DefineAxis(new InputAxis("Vertical", [Key.W, Key.Up], [Key.S, Key.Down]));
        DefineButton(new InputButton("Jump", Key.Space));
        DefineButton(new InputButton("Fire1", [], [0]));
    }

    /// <summary>Input is polled before everything else in a frame.</summary>
    public int Order => -1000;

    /// <summary>Where this world's input comes from; <see cref="Input.Source"/> unless set.</summary>
    public IInputSource Source
    {
        get => _source ?? Input.Source;
        set => _source = value;
    }

    /// <summary>This frame's input as the source reported it.</summary>
    public InputSnapshot Frame { get; } = new();

    /// <summary>True when the pointer is over a UI element that takes pointer events.</summary>
    public bool PointerOverUi { get; internal set; }

    /// <summary>True while the UI has the keyboard (a text field has focus).</summary>
    public bool KeyboardClaimedByUi { get; internal set; }

    /// <summary>True when the UI used this frame's wheel movement.</summary>
    public bool WheelClaimedByUi { get; internal set; }

    /// <summary>Adds or replaces a named axis.</summary>
    public void DefineAxis(InputAxis axis)
    {
        _axes[axis.Name] = axis;
        _axisValues.TryAdd(axis.Name, 0f);
    }

    /// <summary>Adds or replaces a named button.</summary>
    public void DefineButton(InputButton button) => _buttons[button.Name] = button;

    /// <inheritdoc />
    public void OnFrameStart(World world)
    {
        Frame.Clear();
        Source.Poll(Frame);
        WheelClaimedByUi = false;
        PointerOverUi = false;
        _keysClaimed.Clear();
        for (var b = 0; b < InputSnapshot.MouseButtonCount; b++)
            if (Frame.MouseDown[b] || (!Frame.MouseHeld[b] && !Frame.MouseUp[b])) _mouseClaimed[b] = false;
        SmoothAxes(world.DeltaTime);
    }

    private void SmoothAxes(float dt)
    {
        foreach (var axis in _axes.Values)
        {
            var target = KeyboardClaimedByUi ? 0f : axis.RawValue(Frame.HeldKeys);
            _axisValues[axis.Name] = axis.Smooth(_axisValues[axis.Name], target, dt);
        }
    }

    /// <summary>The smoothed value of a named axis, −1 to 1; 0 for an unknown name (logged once).</summary>
    public float Axis(string name)
    {
        if (_axisValues.TryGetValue(name, out var v)) return v;
        LogUnknown("axis", name);
        return 0f;
    }

    /// <summary>The unsmoothed value of a named axis: −1, 0 or 1.</summary>
    public float AxisRaw(string name)
    {
        if (_axes.TryGetValue(name, out var axis)) return KeyboardClaimedByUi ? 0f : axis.RawValue(Frame.HeldKeys);
        LogUnknown("axis", name);
        return 0f;
    }

    /// <summary>True on the frame a named button went down.</summary>
    public bool ButtonWentDown(string name) => ButtonTest(name, Frame.KeysDown, MouseWentDown);

    /// <summary>True while a named button is held.</summary>
    public bool ButtonHeld(string name) => ButtonTest(name, Frame.HeldKeys, MouseHeld);

    /// <summary>True on the frame a named button went up.</summary>
    public bool ButtonWentUp(string name) => ButtonTest(name, Frame.KeysUp, MouseWentUp);

    private bool ButtonTest(string name, HashSet<Key> keys, Func<int, bool> mouseTest)
    {
        if (!_buttons.TryGetValue(name, out var button))
        {
            LogUnknown("button", name);
            return false;
        }
        foreach (var m in button.MouseButtons)
            if (mouseTest(m)) return true;
        if (KeyboardClaimedByUi) return false;
        foreach (var k in button.Keys)
            if (keys.Contains(k) && !_keysClaimed.Contains(k)) return true;
        return false;
    }

    /// <summary>True while a key is held (false while a text field has the keyboard).</summary>
    public bool KeyHeld(Key key) => Free(key) && Frame.HeldKeys.Contains(key);

    /// <summary>True on the frame a key went down (false while a text field has the keyboard).</summary>
    public bool KeyWentDown(Key key) => Free(key) && Frame.KeysDown.Contains(key);

    /// <summary>True on the frame a key went up (false while a text field has the keyboard).</summary>
    public bool KeyWentUp(Key key) => Free(key) && Frame.KeysUp.Contains(key);

    /// <summary>True when the UI used a key this frame (Tab moving the focus, Space pressing a control).</summary>
    public bool KeyClaimedByUi(Key key) => _keysClaimed.Contains(key);

    /// <summary>Marks a key as the UI's for this frame: the world-facing answers leave it out.</summary>
    internal void ClaimKey(Key key) => _keysClaimed.Add(key);

    private bool Free(Key key) => !KeyboardClaimedByUi && !_keysClaimed.Contains(key);

    /// <summary>True on the frame a mouse button went down outside the UI.</summary>
    public bool MouseWentDown(int button) => ValidButton(button) && Frame.MouseDown[button] && !_mouseClaimed[button];

    /// <summary>True on the frame a mouse button went up, when its press did not begin on the UI.</summary>
    public bool MouseWentUp(int button) => ValidButton(button) && Frame.MouseUp[button] && !_mouseClaimed[button];

    /// <summary>True while a mouse button is held, when its press did not begin on the UI.</summary>
    public bool MouseHeld(int button) => ValidButton(button) && Frame.MouseHeld[button] && !_mouseClaimed[button];

    /// <summary>The pointer in screen pixels, origin at the top left.</summary>
    public Vector2 MousePosition => Frame.MousePosition;

    /// <summary>This frame's wheel movement, 0 when the UI used it.</summary>
    public float Wheel => WheelClaimedByUi ? 0f : Frame.Wheel;

    /// <summary>Text typed this frame, empty while a text field has the keyboard.</summary>
    public string TypedText => KeyboardClaimedByUi ? "" : Frame.TypedText;

    /// <summary>Paths of the files and folders dropped onto the window this frame, in order.</summary>
    public IReadOnlyList<string> DroppedFiles => Frame.DroppedFiles;

    /// <summary>True when the UI claimed the current press of a mouse button.</summary>
    public bool MouseClaimedByUi(int button) => ValidButton(button) && _mouseClaimed[button];

    /// <summary>
    /// Marks the current press of a mouse button as taken until it is released: from now on the
    /// world-facing answers leave it out. The UI claims presses on panels; a camera that turns a
    /// press into a drag claims it too, so that its release is no click.
    /// </summary>
    public void ClaimMouse(int button)
    {
        if (ValidButton(button)) _mouseClaimed[button] = true;
    }

    private static bool ValidButton(int button) => button is >= 0 and < InputSnapshot.MouseButtonCount;

    private void LogUnknown(string kind, string name)
    {
        if (_unknownNamesLogged.Add(kind + ":" + name))
            Services.Log.Error($"Input {kind} \"{name}\" is not defined.");
    }
}
