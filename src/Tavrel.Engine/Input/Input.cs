using System.Numerics;
using Engine.Scene;

namespace Engine.Input;

/// <summary>
/// Input for behaviours, read from the current world's <see cref="InputSystem"/>:
/// <c>Input.Axis("Horizontal")</c>, <c>Input.ButtonWentDown("Jump")</c>,
/// <c>Input.MouseWentUp(0)</c>. Presses, wheel and keys that the UI used are left out.
/// Code inside the engine's own namespaces reaches it as <c>Engine.Input.Input</c>.
/// </summary>
public static class Input
{
    private static IInputSource s_source = new ScriptedInputSource();

    private static InputSystem? System => World.Current?.GetOrAddSystem<InputSystem>();

    /// <summary>
    /// The source every world polls unless its <see cref="InputSystem.Source"/> was set:
    /// the window host puts the live source here; headless runs keep an idle script.
    /// </summary>
    public static IInputSource Source
    {
        get => s_source;
        set => s_source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The smoothed value of a named axis ("Horizontal", "Vertical"), −1 to 1.</summary>
    public static float Axis(string name) => System?.Axis(name) ?? 0f;

    /// <summary>The unsmoothed value of a named axis: −1, 0 or 1.</summary>
    public static float AxisRaw(string name) => System?.AxisRaw(name) ?? 0f;

    /// <summary>True on the frame a named button ("Jump") went down.</summary>
    public static bool ButtonWentDown(string name) => System?.ButtonWentDown(name) ?? false;

    /// <summary>True while a named button is held.</summary>
    public static bool ButtonHeld(string name) => System?.ButtonHeld(name) ?? false;

    /// <summary>True on the frame a named button went up.</summary>
    public static bool ButtonWentUp(string name) => System?.ButtonWentUp(name) ?? false;

    /// <summary>True on the frame a mouse button (0 primary, 1 secondary, 2 middle) went down in the world.</summary>
    public static bool MouseWentDown(int button) => System?.MouseWentDown(button) ?? false;

    /// <summary>True on the frame a mouse button went up, when its press began in the world.</summary>
    public static bool MouseWentUp(int button) => System?.MouseWentUp(button) ?? false;

    /// <summary>True while a mouse button is held, when its press began in the world.</summary>
    public static bool MouseHeld(int button) => System?.MouseHeld(button) ?? false;

    /// <summary>The pointer in screen pixels, origin at the top left.</summary>
    public static Vector2 MousePosition => System?.MousePosition ?? Vector2.Zero;

    /// <summary>This frame's wheel movement outside the UI.</summary>
    public static float Wheel => System?.Wheel ?? 0f;

    /// <summary>True when the pointer is over the UI.</summary>
    public static bool PointerOverUi => System?.PointerOverUi ?? false;

    /// <summary>True while a key is held.</summary>
    public static bool KeyHeld(Key key) => System?.KeyHeld(key) ?? false;

    /// <summary>True on the frame a key went down.</summary>
    public static bool KeyWentDown(Key key) => System?.KeyWentDown(key) ?? false;

    /// <summary>True on the frame a key went up.</summary>
    public static bool KeyWentUp(Key key) => System?.KeyWentUp(key) ?? false;

    /// <summary>Characters typed this frame, empty while a text field has the keyboard.</summary>
    public static string TypedText => System?.TypedText ?? "";

    /// <summary>Paths of the files and folders dropped onto the window this frame, in order.</summary>
    public static IReadOnlyList<string> DroppedFiles => System?.DroppedFiles ?? Array.Empty<string>();
}
