namespace Engine.Animation;

/// <summary>A motion of a <see cref="BlendTree1D"/> and the parameter value at which it plays alone.</summary>
public sealed class BlendChild
{
    /// <summary>The blended motion.</summary>
    public Motion Motion { get; set; } = null!;

    /// <summary>The parameter value at which this motion has full weight.</summary>
    public float Threshold { get; set; }
}
