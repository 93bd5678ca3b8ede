using Engine.Rendering;
using Tavrel.Fixtures;
using Tavrel.Textures;

namespace Tavrel.Tests.Textures;

public class AtlasBlendTests
{
    // The rule as stated for the merge, written out independently of the code under test.
    private static byte Rule(int src, int dst, int alpha)
    {
        float t = alpha / 255f;
        return (byte)(int)((float)(src - dst) * t + (float)dst);
    }

    private static Color32 RulePixel(Color32 s, Color32 d)
        => s.a == 0 ? d : new Color32(Rule(s.r, d.r, s.a), Rule(s.g, d.g, s.a), Rule(s.b, d.b, s.a), Rule(s.a, d.a, s.a));

    [Fact]
    public void FastPathEqualsTheRuleForEverySourceDestinationAndAlpha()
    {
        // Pixel (s, d) of a 256 × 256 layer carries source byte s and destination byte d
        // (each channel through its own bijection, so a channel mix-up shows); run k gives
        // it alpha (k + s + d) mod 256, so neighbouring lanes differ in alpha and every
        // (s, d, alpha) triple occurs once per channel over the 256 runs.
        var src = new Color32[256 * 256];
        var atlas = new Color32[256 * 256];
        var failures = 0;
        for (var k = 0; k < 256; k++)
        {
            for (var s = 0; s < 256; s++)
                for (var d = 0; d < 256; d++)
                {
                    var i = s * 256 + d;
                    src[i] = new Color32((byte)s, (byte)(s ^ 0x55), (byte)(255 - s), (byte)(k + s + d));
                    atlas[i] = new Color32((byte)d, (byte)(255 - d), (byte)(d ^ 0xAA), (byte)d);
                }
            var expected = new Color32[atlas.Length];
            for (var i = 0; i < atlas.Length; i++) expected[i] = RulePixel(src[i], atlas[i]);
            AtlasBlend.BlendLayer(atlas, 256, new AtlasLayer(src, 0, 0, 256, 256));
            for (var i = 0; i < atlas.Length; i++)
                if (atlas[i] != expected[i]) failures++;
        }
        Assert.Equal(0, failures);
    }

    [Fact]
    public void AlphaChannelIsBlendedLikeColour()
    {
        var atlas = new[] { new Color32(255, 255, 255, 255) };
        AtlasBlend.BlendLayer(atlas, 1, new AtlasLayer(new[] { new Color32(0, 128, 255, 128) }, 0, 0, 1, 1));
        Assert.Equal(new Color32(127, 191, 255, 191), atlas[0]);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, false)]     // one pixel, scalar tail only
    [InlineData(13, 3, 5, 7, false)]    // vector block plus tail
    [InlineData(37, 2, 11, 1, false)]   // a 32-pixel block, a vector and a tail
    [InlineData(640, 384, 0, 0, false)] // the face rectangle of the skin atlas
    [InlineData(37, 2, 11, 1, true)]    // the same through span indexes
    [InlineData(640, 384, 0, 0, true)]
    public void FastComposeEqualsScalarOnRectangles(int width, int x, int y, int seed, bool spans)
    {
        const int atlasWidth = 1024, atlasHeight = 64;
        var rng = new Random(seed);
        var baseLayer = ComposeLayers.Noise(rng, atlasWidth * atlasHeight, 1.0);
        var layers = Enumerable.Range(0, 4).Select(_ =>
        {
            var px = ComposeLayers.Noise(rng, width * 40, 0.5);
            // Long transparent gaps, so that rows split into several spans.
            for (var i = 0; i < px.Length; i++) if (i % width is > 3 and < 200) px[i].a = 0;
            return new AtlasLayer(px, x, y, width, 40, spans ? LayerSpans.Build(px, width) : null);
        }).ToList();
        var fast = new Color32[atlasWidth * atlasHeight];
        var slow = (Color32[])baseLayer.Clone();
        AtlasBlend.Compose(fast, atlasWidth, baseLayer, layers);
        foreach (var l in layers) AtlasBlend.BlendLayerScalar(slow, atlasWidth, l);
        Assert.Equal(slow, fast);
    }

    [Fact]
    public void FastComposeEqualsScalarOnAFullyDressedAtlas()
    {
        var character = ComposeLayers.FullCharacter(42);
        var fast = new Color32[1024 * 1024];
        var slow = (Color32[])character.Base.Clone();
        AtlasBlend.Compose(fast, 1024, character.Base, character.Overlays);
        foreach (var l in character.Overlays) AtlasBlend.BlendLayerScalar(slow, 1024, l);
        Assert.Equal(slow, fast);
    }

    [Fact]
    public void ComposesStartedTogetherOnSeveralThreadsEachEqualTheScalarRule()
    {
        // One compose at a time gets the helper threads; the others run on their own thread.
        var character = ComposeLayers.FullCharacter(5);
        var slow = (Color32[])character.Base.Clone();
        foreach (var l in character.Overlays) AtlasBlend.BlendLayerScalar(slow, 1024, l);
        var results = Enumerable.Range(0, 6).AsParallel().WithDegreeOfParallelism(6).Select(_ =>
        {
            var fast = new Color32[1024 * 1024];
            for (var round = 0; round < 3; round++) AtlasBlend.Compose(fast, 1024, character.Base, character.Overlays);
            return fast;
        }).ToList();
        Assert.All(results, fast => Assert.True(fast.AsSpan().SequenceEqual(slow)));
    }

    public static TheoryData<int, int[]?> FrameSplits => new()
    {
        { 42, null },                 // the merge's own pause points
        { 7, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 } }, // a layer a frame
        { 9, new[] { 14 } },          // all in one frame
    };

    [Theory]
    [MemberData(nameof(FrameSplits))]
    public void ComposeOverFramesLeavesOutOnlyWhatLaterOpaqueLayersHide(int seed, int[]? frames)
    {
        // Dressed layers overlap: robes over pants over shoes, soft edges over opaque
        // interiors, so most of the base and of the early layers is hidden by later ones.
        var character = ComposeLayers.FullCharacter(seed);
        var slow = (Color32[])character.Base.Clone();
        foreach (var l in character.Overlays) AtlasBlend.BlendLayerScalar(slow, 1024, l);
        var fast = new Color32[1024 * 1024];
        Array.Fill(fast, new Color32(1, 2, 3, 4)); // left over from an earlier merge
        var composer = new AtlasComposer();
        for (var round = 0; round < 2; round++)
        {
            composer.Begin(fast, 1024, 1024, character.Base, character.Overlays);
            foreach (var n in frames ?? character.Batches) composer.Blend(n);
            Assert.Equal(0, composer.Remaining);
            Assert.True(fast.AsSpan().SequenceEqual(slow));
        }
    }

    [Fact]
    public void HiddenPartsFollowEachLayersOwnRectangleAndSpans()
    {
        // An opaque block at an odd column hides part of a noisy layer under it; a layer
        // without a span index, a base shorter than the atlas, and a transparent layer
        // after the block all have to come out as the plain rule gives them.
        const int width = 300, height = 48;
        var rng = new Random(3);
        var shortBase = ComposeLayers.Noise(rng, width * 30 + 17, 1.0);
        var noisy = ComposeLayers.Noise(rng, 200 * 40, 0.6);
        var block = new Color32[90 * 20];
        for (var i = 0; i < block.Length; i++) block[i] = i % 90 == 45 ? new Color32(9, 9, 9, 200) : new Color32((byte)i, 50, 60, 255);
        var clear = new Color32[50 * 10];
        var layers = new List<AtlasLayer>
        {
            new(noisy, 5, 3, 200, 40, LayerSpans.Build(noisy, 200)),
            new(ComposeLayers.Noise(rng, 64 * 16, 0.8), 100, 20, 64, 16),
            new(block, 33, 11, 90, 20, LayerSpans.Build(block, 90)),
            new(clear, 40, 15, 50, 10, LayerSpans.Build(clear, 50)),
        };
        var slow = new Color32[width * height];
        shortBase.CopyTo(slow, 0);
        foreach (var l in layers) AtlasBlend.BlendLayerScalar(slow, width, l);
        var fast = new Color32[width * height];
        Array.Fill(fast, new Color32(1, 2, 3, 4));
        var composer = new AtlasComposer();
        composer.Begin(fast, width, height, shortBase, layers);
        composer.Blend(1);
        composer.Blend(3);
        Assert.Equal(slow, fast);
    }

    [Theory]
    [InlineData("16o", new[] { 0, 16 })]                  // exactly the shortest run kept
    [InlineData("15o", new int[0])]                        // one short of it
    [InlineData("3t20o1p20o", new[] { 3, 23, 24, 44 })]    // a partial pixel splits a run
    [InlineData("70t40o", new[] { 70, 110 })]              // behind a gap, running to the row's end
    [InlineData("40p", new int[0])]                        // visible but never opaque
    public void OpaqueRunsAreTheStretchesOfFullyOpaquePixels(string row, int[] runs)
    {
        // The row is written as counts of (t)ransparent, (p)artial and (o)paque pixels.
        var px = new List<Color32>();
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(row, @"(\d+)([tpo])"))
        {
            var a = m.Groups[2].Value switch { "t" => (byte)0, "p" => (byte)128, _ => (byte)255 };
            px.AddRange(Enumerable.Repeat(new Color32(1, 2, 3, a), int.Parse(m.Groups[1].Value)));
        }
        var spans = LayerSpans.Build(px.ToArray(), px.Count);
        Assert.Equal(runs, spans.OpaqueRow(0).ToArray());
    }

    [Theory]
    [InlineData(0, 0, 4, 4, 16, true)]
    [InlineData(1, 0, 4, 4, 16, false)]  // runs off the right edge
    [InlineData(0, 1, 4, 4, 16, false)]  // runs off the top
    [InlineData(0, 0, 4, 4, 15, false)]  // pixel count does not match the rectangle
    [InlineData(-1, 0, 2, 2, 4, false)]
    public void FitsChecksRectangleAndPixelCount(int x, int y, int w, int h, int pixels, bool fits)
        => Assert.Equal(fits, AtlasBlend.Fits(new AtlasLayer(new Color32[pixels], x, y, w, h), 4, 4));
}
