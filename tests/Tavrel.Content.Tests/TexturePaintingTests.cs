/*
 * Checks the pixel arrays that the overlay, armour and skin painters return, without rendering
 * anything. The theories paint neighbouring variants and colours and hand each pair to
 * AssertVisiblyDifferent, which counts clearly changed pixels. The hair layers are compared by
 * mean colour instead, through MeanOpaque and Distance. The remaining facts cover repeatability
 * and the skin atlas, where pixels outside the charts must be filled too.
 */
using Tavrel;
using Tavrel.Content.Atlas;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;
using Tavrel.Content.Painting;

namespace Tavrel.Content.Tests;

public class TexturePaintingTests
{
    public static TheoryData<TextureType> Overlays()
    {
        var data = new TheoryData<TextureType>();
        foreach (var t in SkinAtlas.AllSlots.Where(t => t != TextureType.Skin)) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Overlays))]
    public void Every_variant_has_the_slots_size_and_variant_zero_is_empty(TextureType type)
    {
        // The cloak has a 512 by 512 texture of its own, so its size does not come from a slot of
        // the skin atlas.
        var rect = type == TextureType.Cloak ? new Geometry.PixelRect(0, 0, 512, 512) : SkinAtlas.SlotRect(type);
        Assert.True(OverlayPainter.VariantCount(type) >= 4, "the empty variant and at least three more");
        Assert.True(OverlayPainter.ColourCount(type) >= 3);
        for (var v = 0; v < OverlayPainter.VariantCount(type); v++)
        {
            var pixels = OverlayPainter.Paint(type, v, OverlayPainter.ColourCount(type) - 1);
            Assert.Equal(rect.Width * rect.Height, pixels.Length);
            var painted = pixels.Count(p => p.a > 0);
            // The cloak's own mesh too: its variant 0 is "no cloak", as a saved look records it.
            if (v == 0) Assert.Equal(0, painted);
            else Assert.True(painted > 0, $"{type} variant {v} paints nothing");
        }
    }

    // Two choices a person steps between must look different: enough pixels change clearly.
    private static void AssertVisiblyDifferent(Engine.Rendering.Color32[] a, Engine.Rendering.Color32[] b, string what)
    {
        var changed = 0;
        var painted = 0;
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i].a > 0 || b[i].a > 0) painted++;
            // The largest change in one channel decides, alpha included. From (100, 50, 50, 255)
            // to (120, 80, 50, 255) the steps are 20, 30, 0 and 0, so d is 30 and the pixel
            // counts; a d of exactly 24 does not.
            var d = Math.Max(Math.Max(Math.Abs(a[i].r - b[i].r), Math.Abs(a[i].g - b[i].g)), Math.Max(Math.Abs(a[i].b - b[i].b), Math.Abs(a[i].a - b[i].a)));
            if (d > 24) changed++;
        }
        // The bar is one percent of the pixels painted in either image, but at least 60: 20000
        // painted pixels ask for 200 changes, 3000 still ask for 60. The floor keeps two empty
        // images from passing with 0 of 0.
        Assert.True(changed >= Math.Max(60, painted / 100), $"{what}: only {changed} of {painted} painted pixels differ clearly");
    }

    [Theory]
    [MemberData(nameof(Overlays))]
    public void Every_variant_and_colour_differs_visibly_from_its_neighbours(TextureType type)
    {
        var colours = OverlayPainter.ColourCount(type);
        var variants = Enumerable.Range(0, OverlayPainter.VariantCount(type)).Select(v => OverlayPainter.Paint(type, v, 1)).ToArray();
        // The first pair sets the empty variant 0 against variant 1. The wrapped pair below needs
        // more than two variants, or variant 1 would be compared with itself.
        for (var v = 1; v < variants.Length; v++) AssertVisiblyDifferent(variants[v - 1], variants[v], $"{type} variants {v - 1} and {v}");
        // Stepping wraps round, so the last variant also neighbours the first painted one.
        if (variants.Length > 2) AssertVisiblyDifferent(variants[^1], variants[1], $"{type} variants {variants.Length - 1} and 1");
        // Colours are compared on variant 1, since variant 0 paints nothing and would look the
        // same in each colour.
        var shades = Enumerable.Range(0, colours).Select(c => OverlayPainter.Paint(type, 1, c)).ToArray();
        for (var c = 1; c < colours; c++) AssertVisiblyDifferent(shades[c - 1], shades[c], $"{type} colours {c - 1} and {c}");
    }

    public static TheoryData<Armour.ArmourKind> ArmourKinds() => new(Enum.GetValues<Armour.ArmourKind>());

    [Theory]
    [MemberData(nameof(ArmourKinds))]
    public void Every_armour_texture_differs_visibly_from_its_neighbours(Armour.ArmourKind kind)
    {
        // The colour stays at 1 here and the variant at 0 in the next loop, so a difference can
        // come from one index only.
        for (var v = 1; v < ArmourPainter.Variants; v++)
            AssertVisiblyDifferent(ArmourPainter.Paint(kind, v - 1, 1), ArmourPainter.Paint(kind, v, 1), $"{kind} variants {v - 1} and {v}");
        for (var c = 1; c < Palette.Count; c++)
            AssertVisiblyDifferent(ArmourPainter.Paint(kind, 0, c - 1), ArmourPainter.Paint(kind, 0, c), $"{kind} colours {c - 1} and {c}");
    }

    [Theory]
    [InlineData(TextureType.Hair, TextureType.Eyebrow)]
    [InlineData(TextureType.Hair, TextureType.Beard)]
    public void Colour_index_names_the_same_family_across_hair_layers(TextureType a, TextureType b)
    {
        for (var c = 0; c < Palette.Count; c++)
        {
            var ma = MeanOpaque(OverlayPainter.Paint(a, 1, c));
            var mb = MeanOpaque(OverlayPainter.Paint(b, 2, c));
            // The same family is the same hue and saturation; the light painted in may leave
            // one layer darker than the other (a beard in the shade under the jaw).
            var (sa, sb) = (ma.R + ma.G + ma.B, mb.R + mb.G + mb.B);
            // Dividing by the channel sum removes brightness. Means of (0.4, 0.2, 0.2) and (0.2,
            // 0.1, 0.1) both become (0.5, 0.25, 0.25), so their distance is 0, and their sums of
            // 0.8 and 0.4 give a ratio of 2, which is still allowed.
            var chroma = Distance((ma.R / sa, ma.G / sa, ma.B / sa), (mb.R / sb, mb.G / sb, mb.B / sb));
            Assert.True(chroma < 0.05f && sa / sb is > 0.4f and < 2.5f, $"colour {c}: {a} {ma} and {b} {mb} are different families");
        }
    }

    [Fact]
    public void Painting_is_deterministic_and_differs_between_choices()
    {
        var body = new BodyModel(RaceShape.Orc);
        Assert.Equal(SkinPainter.Paint(body, 1, 2), SkinPainter.Paint(body, 1, 2));
        Assert.Equal(OverlayPainter.Paint(TextureType.Torso, 3, 2), OverlayPainter.Paint(TextureType.Torso, 3, 2));
        // The first pair differs only in colour and the second only in variant, so each index must
        // affect the pixels by itself.
        Assert.NotEqual(OverlayPainter.Paint(TextureType.Torso, 3, 2), OverlayPainter.Paint(TextureType.Torso, 3, 1));
        Assert.NotEqual(OverlayPainter.Paint(TextureType.Torso, 2, 2), OverlayPainter.Paint(TextureType.Torso, 3, 2));
    }

    [Fact]
    public void Skin_is_opaque_and_gutters_are_dilated()
    {
        var skin = SkinPainter.Paint(new BodyModel(RaceShape.Human), 0, 0);
        Assert.Equal(SkinAtlas.Size * SkinAtlas.Size, skin.Length);
        // A gutter pixel just outside the chest chart takes the chest's edge colour.
        var chest = SkinAtlas.Chest;
        // Pixels are stored row by row. Both samples lie 40 rows into the chart: one in its first
        // column, the other three columns to the left of it.
        var inside = skin[(chest.Y + 40) * SkinAtlas.Size + chest.X];
        var outside = skin[(chest.Y + 40) * SkinAtlas.Size + chest.X - 3];
        Assert.Equal(inside, outside);
        Assert.All(SkinAtlas.BodyCharts, c => Assert.Equal(255, skin[(c.Rect.Y + c.Rect.Height / 2) * SkinAtlas.Size + c.Rect.X + c.Rect.Width / 2].a));
        // Beyond the dilated edges every empty pixel takes the nearest chart's colour, so no
        // mipmap level, however coarse, mixes a chart's edge with empty black.
        Assert.All(skin, p => Assert.Equal(255, p.a));
    }

    /// <summary>
    /// Averages the nearly opaque pixels and scales the result to 0..1; soft edges with an alpha of
    /// 200 or less are left out. With no such pixel the division gives NaN, which fails the
    /// caller's comparisons, so callers pass painted variants.
    /// </summary>
    private static (float R, float G, float B) MeanOpaque(Engine.Rendering.Color32[] pixels)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        foreach (var p in pixels.Where(p => p.a > 200))
        {
            r += p.r;
            g += p.g;
            b += p.b;
            n++;
        }
        return ((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
    }

    private static float Distance((float R, float G, float B) a, (float R, float G, float B) b)
        => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
