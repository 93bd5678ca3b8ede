namespace Engine.UI;

/// <summary>How prominent a button looks.</summary>
public enum ButtonStyle
{
    /// <summary>A slate button for ordinary actions.</summary>
    Normal,
    /// <summary>A gold button for the main action of a panel.</summary>
    Accent,
    /// <summary>No fill until the pointer is on it (icon buttons, list entries).</summary>
    Ghost,
}
