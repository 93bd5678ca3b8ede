using Engine.Rendering;

namespace Tavrel.Content.Painting;

/// <summary>A painter's colour: straight (not premultiplied) RGBA in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>Fully transparent.</summary>
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>The colour scaled in brightness (alpha kept).</summary>
    public Rgba Shade(float k) => new(R * k, G * k, B * k, A);

    /// <summary>The same colour with another alpha.</summary>
    public Rgba WithAlpha(float a) => new(R, G, B, a);

    /// <summary>A mix towards another colour by t (alpha mixed too).</summary>
    public Rgba Mix(Rgba other, float t) => new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t, A + (other.A - A) * t);

    /// <summary>This colour laid over another (source-over).</summary>
    public Rgba Over(Rgba below)
    {
        var a = A + below.A * (1 - A);
        if (a <= 1e-6f) return Clear;
        var sa = A;
        float Ch(float s, float d) => (s * sa + d * below.A * (1 - sa)) / a;
        return new Rgba(Ch(R, below.R), Ch(G, below.G), Ch(B, below.B), a);
    }

    /// <summary>The colour as bytes; transparent pixels are stored as all zeros.</summary>
    public Color32 ToColor32()
    {
        static byte B8(float x) => (byte)Math.Clamp((int)MathF.Round(x * 255f), 0, 255);
        var a = B8(A);
        return a == 0 ? default : new Color32(B8(R), B8(G), B8(B), a);
    }

    /// <summary>An opaque colour from RGB.</summary>
    public static Rgba Of((float R, float G, float B) c) => new(c.R, c.G, c.B);
}
