namespace Engine.Rendering;

/// <summary>A colour with float channels in 0..1 (material tints, light colours).</summary>
public readonly record struct Color
{
    /// <summary>Red, 0..1.</summary>
    public readonly float r;
    /// <summary>Green, 0..1.</summary>
    public readonly float g;
    /// <summary>Blue, 0..1.</summary>
    public readonly float b;
    /// <summary>Opacity, 0..1.</summary>
    public readonly float a;

    /// <summary>A colour from its channels.</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Opaque white.</summary>
    public static Color White => new(1, 1, 1, 1);
    /// <summary>Opaque black.</summary>
    public static Color Black => new(0, 0, 0, 1);

    /// <summary>The colour as bytes.</summary>
    public Color32 ToColor32() => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
