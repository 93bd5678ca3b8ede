using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Tavrel;

/// <summary>
/// The colour a person sees in a texture: the most common colour among its opaque pixels
/// (colours are grouped in steps of 16 per channel and the biggest group's mean is taken), so
/// a patterned tunic shows its cloth and not a muddy average. A fully transparent texture
/// (an empty layer) has none. Each texture is read once; the answer is kept with it. Any
/// thread may ask: the texture loader has each texture's colour read in the background as
/// it arrives, so the panel's rows seldom read pixels on the frame thread.
/// </summary>
public static class ChoiceColour
{
    // Pixels at or below this opacity do not count: dilated edges and empty space.
    private const byte MinAlpha = 128;

    private static readonly ConditionalWeakTable<Texture2D, StrongBox<Color32?>> Known = new();

    private static int s_reads;

    /// <summary>How many textures have been read so far (each at most once, unless two threads ask at the same time).</summary>
    public static int Reads => Volatile.Read(ref s_reads);

    /// <summary>The colour of a texture, or null when it has no opaque pixel (or there is none).</summary>
    public static Color32? Of(Texture2D? texture)
    {
        if (texture == null) return null;
        if (Known.TryGetValue(texture, out var known)) return known.Value;
        var colour = Dominant(texture.Pixels);
        Known.AddOrUpdate(texture, new StrongBox<Color32?>(colour));
        Interlocked.Increment(ref s_reads);
        return colour;
    }

    /// <summary>The colour of a material: its main texture's, or its own colour without one.</summary>
    public static Color32? Of(Material? material)
    {
        if (material == null) return null;
        if (material.MainTexture != null) return Of(material.MainTexture);
        var c = material.Color;
        return new Color32(Byte(c.r), Byte(c.g), Byte(c.b), 255);
    }

    /// <summary>The most common colour among the opaque pixels, or null when none is opaque.</summary>
    public static Color32? Dominant(ReadOnlySpan<Color32> pixels)
    {
        var counts = new int[4096];
        var sums = new long[4096 * 3];
        foreach (var p in pixels)
        {
            if (p.a <= MinAlpha) continue;
            var bucket = (p.r >> 4) << 8 | (p.g >> 4) << 4 | p.b >> 4;
            counts[bucket]++;
            sums[bucket * 3] += p.r;
            sums[bucket * 3 + 1] += p.g;
            sums[bucket * 3 + 2] += p.b;
        }
        var best = -1;
        for (var i = 0; i < counts.Length; i++)
            if (counts[i] > 0 && (best < 0 || counts[i] > counts[best])) best = i;
        if (best < 0) return null;
        var n = counts[best];
        return new Color32((byte)(sums[best * 3] / n), (byte)(sums[best * 3 + 1] / n), (byte)(sums[best * 3 + 2] / n), 255);
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
