namespace Engine.Animation;

/// <summary>The kinds of animator parameter.</summary>
public enum ParameterKind
{
    /// <summary>A number (for example a speed a blend follows).</summary>
    Float,
    /// <summary>A flag that stays as set.</summary>
    Bool,
    /// <summary>A flag that stays set until a transition uses it (or it is reset).</summary>
    Trigger,
}
