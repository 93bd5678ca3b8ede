namespace Engine.UI;

/// <summary>Small vector glyphs drawn with lines, crisp at every scale.</summary>
public enum UiIcon
{
    /// <summary>No icon.</summary>
    None,
    /// <summary>Pointing left (previous).</summary>
    ChevronLeft,
    /// <summary>Pointing right (next).</summary>
    ChevronRight,
    /// <summary>Pointing down (opens a list).</summary>
    ChevronDown,
    /// <summary>Pointing up.</summary>
    ChevronUp,
    /// <summary>A cross (close, clear).</summary>
    Close,
    /// <summary>A tick (selected).</summary>
    Check,
    /// <summary>A plus sign.</summary>
    Plus,
    /// <summary>A minus sign.</summary>
    Minus,
    /// <summary>Two crossing arrows (random).</summary>
    Shuffle,
    /// <summary>A closed padlock (kept as it is).</summary>
    Lock,
    /// <summary>An open padlock (free to change).</summary>
    LockOpen,
    /// <summary>An arrow curving back to the left (undo).</summary>
    Undo,
    /// <summary>An arrow curving on to the right (redo).</summary>
    Redo,
}
