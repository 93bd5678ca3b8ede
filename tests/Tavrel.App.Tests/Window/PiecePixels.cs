using Engine.Rendering;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// Pixel comparisons over the editor's stage, the part of the window where the character
/// stands (the panels left and right and the race switch above are left out): which pixels a
/// change touched, and how far two pictures differ there.
/// </summary>
internal static class PiecePixels
{
    /// <summary>The stage's left, top, right and bottom edges in window pixels.</summary>
    public const int Left = 440, Top = 80, Right = 940, Bottom = 720;

    private const int Width = Right - Left, Height = Bottom - Top;

    /// <summary>True when two pictures are alike pixel for pixel, all over the window.</summary>
    public static bool Same(Screenshot a, Screenshot b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return false;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (a.At(x, y) != b.At(x, y)) return false;
        return true;
    }

    /// <summary>How far apart two colours are: the sum of the channels' differences.</summary>
    public static int Distance(Color32 p, Color32 q) => Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);

    /// <summary>The stage pixels where two pictures differ by more than <paramref name="threshold"/>.</summary>
    public static bool[] Changed(Screenshot a, Screenshot b, int threshold = 40)
    {
        var mask = new bool[Width * Height];
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                mask[y * Width + x] = Distance(a.At(Left + x, Top + y), b.At(Left + x, Top + y)) > threshold;
        return mask;
    }

    /// <summary>The pixels set in either mask.</summary>
    public static bool[] Union(bool[] a, bool[] b) => a.Zip(b, (p, q) => p || q).ToArray();

    /// <summary>The number of pixels set.</summary>
    public static int Count(bool[] mask) => mask.Count(m => m);

    /// <summary>The pixels within <paramref name="radius"/> (a square) of a set pixel, and not set themselves: a ring around the mask.</summary>
    public static bool[] Ring(bool[] mask, int radius)
    {
        var ring = new bool[mask.Length];
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                if (mask[y * Width + x]) continue;
                for (var dy = -radius; dy <= radius && !ring[y * Width + x]; dy++)
                    for (var dx = -radius; dx <= radius; dx++)
                    {
                        int u = x + dx, v = y + dy;
                        if (u < 0 || v < 0 || u >= Width || v >= Height || !mask[v * Width + u]) continue;
                        ring[y * Width + x] = true;
                        break;
                    }
            }
        return ring;
    }

    /// <summary>The stage pixels of a mask where <paramref name="test"/> holds for the pixel of each picture.</summary>
    public static int CountWhere(bool[] mask, Screenshot a, Screenshot b, Func<Color32, Color32, bool> test)
    {
        var count = 0;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                if (mask[y * Width + x] && test(a.At(Left + x, Top + y), b.At(Left + x, Top + y))) count++;
        return count;
    }

    /// <summary>Perceived brightness, 0..255.</summary>
    public static float Luma(Color32 c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    /// <summary>The whole stage as a mask.</summary>
    public static bool[] Stage() => Enumerable.Repeat(true, Width * Height).ToArray();
}
