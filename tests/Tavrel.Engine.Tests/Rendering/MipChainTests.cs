/*
 * Tests the chain of halved images used as mip levels: how many there are and how large, how
 * pixels are averaged and rounded, and that the parallel, array-reusing path gives the same result
 * as the plain one. The chain leaves out the full-size image, so entry 0 is already half size.
 */
using Engine.Rendering;

namespace Tavrel.Engine.Tests.Rendering;

/// <summary>The smaller levels of an image made on the CPU.</summary>
public sealed class MipChainTests
{
    private static Color32 C(byte v) => new(v, (byte)(255 - v), (byte)(v / 2), (byte)(v | 1));

    /// <summary>
    /// A side that reaches 1 stays there while the other goes on: 8 × 2 gives 4 × 1, 2 × 1 and 1 ×
    /// 1, three levels.
    /// </summary>
    [Theory]
    // (width, height, levels below the top, size of the last)
    [InlineData(1, 1, 0, 1, 1)]
    [InlineData(2, 1, 1, 1, 1)]
    [InlineData(4, 4, 2, 1, 1)]
    [InlineData(8, 2, 3, 1, 1)]
    [InlineData(2048, 2048, 11, 1, 1)]
    [InlineData(1024, 512, 10, 1, 1)]
    public void Every_level_halves_the_one_above_down_to_one_pixel(int width, int height, int levels, int lastWidth, int lastHeight)
    {
        var chain = MipChain.Build(new Color32[width * height], width, height);
        Assert.Equal(levels, chain.Length);
        Assert.Equal(levels, MipChain.LevelsBelow(width, height));
        for (var i = 0; i < chain.Length; i++)
        {
            var (w, h) = MipChain.SizeOf(width, height, i + 1);
            Assert.Equal(w * h, chain[i].Length);
        }
        if (levels > 0) Assert.Equal((lastWidth, lastHeight), MipChain.SizeOf(width, height, levels));
    }

    [Fact]
    public void A_pixel_is_the_rounded_mean_of_the_four_it_covers_in_every_channel()
    {
        // 4 × 2, rows bottom-up: the left 2 × 2 block and the right one.
        var pixels = new[]
        {
            new Color32(0, 0, 0, 0), new Color32(255, 1, 10, 255), new Color32(7, 7, 7, 7), new Color32(7, 7, 7, 7),
            new Color32(255, 2, 20, 255), new Color32(255, 2, 30, 0), new Color32(7, 7, 7, 7), new Color32(9, 9, 9, 9),
        };
        var chain = MipChain.Build(pixels, 4, 2);
        // (0+255+255+255)/4 = 191.25, (0+1+2+2)/4 = 1.25, (0+10+20+30)/4 = 15, (0+255+255+0)/4 = 127.5 rounds up.
        Assert.Equal(new[] { new Color32(191, 1, 15, 128), new Color32(8, 8, 8, 8) }, chain[0]);
        // Made from the rounded level above, not from the source: (191 + 8) / 2 = 99.5 gives 100,
        // while the unrounded 191.25 and 7.5 would give 99.
        Assert.Equal(new[] { new Color32(100, 5, 12, 68) }, chain[1]);
    }

    [Fact]
    public void Halving_on_all_cores_and_into_reused_arrays_gives_the_same_levels()
    {
        const int size = 256;
        var pixels = Enumerable.Range(0, size * size).Select(i => C((byte)(i * 31 % 251))).ToArray();
        var alone = MipChain.Build(pixels, size, size);
        // Built from blank pixels, so any entry the next call failed to overwrite would show up in
        // the comparison with the separately built chain.
        var stale = MipChain.Build(new Color32[size * size], size, size);
        var shared = MipChain.Build(pixels, size, size, reuse: stale, onAllCores: true);
        Assert.Same(stale[0], shared[0]);
        for (var i = 0; i < alone.Length; i++) Assert.Equal(alone[i], shared[i]);
        // Kept with the pixel array once made.
        Assert.Same(MipChain.Of(pixels, size, size), MipChain.Of(pixels, size, size));
    }
}
