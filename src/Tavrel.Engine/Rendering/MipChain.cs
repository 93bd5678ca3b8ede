using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine.Rendering;

/// <summary>
/// The smaller levels of an image for trilinear sampling, made on the CPU: each level is
/// the one above it halved in both directions, every pixel the rounded mean of the 2 × 2
/// pixels it covers (all four channels alike), down to 1 × 1. A software rasteriser builds
/// mipmaps on the threads that draw the frame, so an atlas handed over with its levels
/// (<see cref="Texture2D.ApplyWithLevels"/>) is not held up by them; and an image made of
/// blocks on a power-of-two grid has levels made of its blocks' levels, which can be made
/// once per block instead of once per atlas.
/// </summary>
public static class MipChain
{
    private const uint EvenChannels = 0x00FF00FFu;

    /// <summary>The number of levels below the top one for a <paramref name="width"/> × <paramref name="height"/> image.</summary>
    public static int LevelsBelow(int width, int height)
    {
        var levels = 0;
        for (var size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>The size of level <paramref name="level"/> (0 the image itself) of a <paramref name="width"/> × <paramref name="height"/> image.</summary>
    public static (int Width, int Height) SizeOf(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    // Rows of a level halved per band when the halving is spread over all cores.
    private const int BandRows = 32;

    private static readonly ConditionalWeakTable<Color32[], Color32[][]> Made = new();

    /// <summary>
    /// Every level below the top of a <paramref name="width"/> × <paramref name="height"/>
    /// image (rows bottom-up), level 1 first, down to 1 × 1. Arrays of <paramref name="reuse"/>
    /// of the right sizes are written over instead of new ones made. With
    /// <paramref name="onAllCores"/> the large levels are halved on all cores
    /// (<see cref="ParallelBands.Shared"/>; from the frame thread).
    /// </summary>
    public static Color32[][] Build(Color32[] pixels, int width, int height, Color32[][]? reuse = null, bool onAllCores = false)
    {
        var result = Allocate(width, height, reuse);
        var above = pixels;
        var (w, h) = (width, height);
        for (var i = 0; i < result.Length; i++)
        {
            var (nw, nh) = SizeOf(width, height, i + 1);
            var (src, sw, sh, level) = (above, w, h, result[i]);
            if (onAllCores && nh >= 2 * BandRows)
                ParallelBands.Shared.Run((nh + BandRows - 1) / BandRows, b => Halve(src, sw, sh, level, nw, b * BandRows, Math.Min(nh, (b + 1) * BandRows)));
            else Halve(src, sw, sh, level, nw, 0, nh);
            (above, w, h) = (level, nw, nh);
        }
        return result;
    }

    /// <summary>
    /// The levels of an image that is never written again (a loaded texture's pixels), made
    /// on first need and then kept with the pixel array. Any thread may ask.
    /// </summary>
    public static Color32[][] Of(Color32[] pixels, int width, int height) => Made.GetValue(pixels, p => Build(p, width, height));

    /// <summary>Arrays for every level below the top, those of <paramref name="reuse"/> where they have the right size.</summary>
    public static Color32[][] Allocate(int width, int height, Color32[][]? reuse = null)
    {
        var result = new Color32[LevelsBelow(width, height)][];
        for (var i = 0; i < result.Length; i++)
        {
            var (nw, nh) = SizeOf(width, height, i + 1);
            result[i] = reuse != null && i < reuse.Length && reuse[i].Length == nw * nh ? reuse[i] : GC.AllocateUninitializedArray<Color32>(nw * nh);
        }
        return result;
    }

    /// <summary>
    /// Writes rows [<paramref name="fromRow"/>, <paramref name="toRow"/>) of the level below
    /// <paramref name="above"/> (a <paramref name="width"/> × <paramref name="height"/> image) into
    /// <paramref name="below"/>, <paramref name="belowWidth"/> wide. Disjoint row ranges may be
    /// written on different threads at once.
    /// </summary>
    public static unsafe void Halve(Color32[] above, int width, int height, Color32[] below, int belowWidth, int fromRow, int toRow)
    {
        if (fromRow < 0 || toRow * belowWidth > below.Length || width * height > above.Length)
            throw new ArgumentOutOfRangeException(nameof(toRow), "the rows lie outside the levels");
        // An odd or single row or column is averaged with itself.
        var dx = width > 1 ? 1 : 0;
        // Columns whose two sources both lie inside the row (all of them when the width is even).
        var inside = Math.Min(belowWidth, width / 2);
        // Pointers rather than spans: this loop runs for every pixel of every level, and it
        // runs unoptimised in a debug build too.
        fixed (Color32* s = above)
        fixed (Color32* t = below)
        {
            var src = (uint*)s;
            var dst = (uint*)t;
            for (var y = fromRow; y < toRow; y++)
            {
                var r0 = src + Math.Min(2 * y, height - 1) * width;
                var r1 = src + Math.Min(2 * y + 1, height - 1) * width;
                var row = dst + y * belowWidth;
                for (var x = 0; x < inside; x++)
                {
                    uint a = r0[0], b = r0[1], c = r1[0], d = r1[1];
                    r0 += 2;
                    r1 += 2;
                    var even = (a & EvenChannels) + (b & EvenChannels) + (c & EvenChannels) + (d & EvenChannels) + 0x00020002u;
                    var odd = ((a >> 8) & EvenChannels) + ((b >> 8) & EvenChannels) + ((c >> 8) & EvenChannels) + ((d >> 8) & EvenChannels) + 0x00020002u;
                    row[x] = ((even >> 2) & EvenChannels) | (((odd >> 2) & EvenChannels) << 8);
                }
                r0 -= 2 * inside;
                r1 -= 2 * inside;
                for (var x = inside; x < belowWidth; x++)
                {
                    var c = Math.Min(2 * x, width - 1);
                    var c1 = Math.Min(c + dx, width - 1);
                    row[x] = Mean(r0[c], r0[c1], r1[c], r1[c1]);
                }
            }
        }
    }

    // The rounded mean of four RGBA pixels, two channels at a time in 16-bit lanes.
    private static uint Mean(uint a, uint b, uint c, uint d)
    {
        var even = (a & EvenChannels) + (b & EvenChannels) + (c & EvenChannels) + (d & EvenChannels) + 0x00020002u;
        var odd = ((a >> 8) & EvenChannels) + ((b >> 8) & EvenChannels) + ((c >> 8) & EvenChannels) + ((d >> 8) & EvenChannels) + 0x00020002u;
        return ((even >> 2) & EvenChannels) | (((odd >> 2) & EvenChannels) << 8);
    }
}
