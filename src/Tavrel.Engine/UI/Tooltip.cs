using Engine.Scene;

namespace Engine.UI;

/// <summary>A short help text shown near the pointer when it rests on this object for a moment.</summary>
public sealed class Tooltip : Behaviour
{
    /// <summary>The text shown.</summary>
    public string Text { get; set; } = "";
}
