using Engine.Rendering;

namespace Engine.UI;

/// <summary>Small colour helpers for themes and controls.</summary>
public static class UiColors
{
    /// <summary>A colour from 0xRRGGBBAA.</summary>
    public static Color32 Hex(uint rgba) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>The same colour with another alpha.</summary>
    public static Color32 WithAlpha(this Color32 c, byte alpha) => new(c.r, c.g, c.b, alpha);

    /// <summary>The colour with its alpha scaled by a factor in 0..1.</summary>
    public static Color32 Fade(this Color32 c, float factor) =>
        new(c.r, c.g, c.b, (byte)Math.Clamp(MathF.Round(c.a * factor), 0, 255));

    /// <summary>The straight blend from <paramref name="a"/> to <paramref name="b"/>, t in 0..1.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(Mix(a.r, b.r, t), Mix(a.g, b.g, t), Mix(a.b, b.b, t), Mix(a.a, b.a, t));
    }

    /// <summary>The colour multiplied channel by channel with a tint.</summary>
    public static Color32 Multiply(this Color32 c, Color32 tint) =>
        new((byte)(c.r * tint.r / 255), (byte)(c.g * tint.g / 255), (byte)(c.b * tint.b / 255), (byte)(c.a * tint.a / 255));

    private static byte Mix(byte x, byte y, float t) => (byte)MathF.Round(x + (y - x) * t);
}
