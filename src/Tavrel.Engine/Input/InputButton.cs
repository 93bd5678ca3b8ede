namespace Engine.Input;

/// <summary>A named button ("Jump", "Fire1") fed by keys and mouse buttons.</summary>
public sealed class InputButton
{
    /// <summary>Creates a button pressed by keys.</summary>
    public InputButton(string name, params Key[] keys) : this(name, keys, []) { }

    /// <summary>Creates a button pressed by keys or mouse buttons (0 primary, 1 secondary, 2 middle).</summary>
    public InputButton(string name, Key[] keys, int[] mouseButtons)
    {
        Name = name;
        Keys = keys;
        MouseButtons = mouseButtons;
    }

    /// <summary>The name world code asks for.</summary>
    public string Name { get; }
    /// <summary>The keys that press it.</summary>
    public Key[] Keys { get; }
    /// <summary>The mouse buttons that press it; a press that began on the UI does not count.</summary>
    public int[] MouseButtons { get; }
}
