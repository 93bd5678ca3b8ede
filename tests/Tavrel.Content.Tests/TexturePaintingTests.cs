using Tavrel;
using Tavrel.Content.Atlas;
using Tavrel.Content.Characters;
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

    [Theory]
    [InlineData(TextureType.Hair, TextureType.Eyebrow)]
    [InlineData(TextureType.Hair, TextureType.Beard)]
    public void Colour_index_names_the_same_family_across_hair_layers(TextureType a, TextureType b)
    {
        for (var c = 0; c < Palette.Count; c++)
        {
            var ma = MeanOpaque(OverlayPainter.Paint(a, 1, c));
            var mb = MeanOpaque(OverlayPainter.Paint(b, 2, c));
            Assert.True(Distance(ma, mb) < 0.2f, $"colour {c}: {a} {ma} and {b} {mb} are different families");
        }
    }

    [Fact]
    public void Painting_is_deterministic_and_differs_between_choices()
    {
        var body = new BodyModel(RaceShape.Orc);
        Assert.Equal(SkinPainter.Paint(body, 1, 2), SkinPainter.Paint(body, 1, 2));
        Assert.Equal(OverlayPainter.Paint(TextureType.Torso, 3, 2), OverlayPainter.Paint(TextureType.Torso, 3, 2));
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
        var inside = skin[(chest.Y + 40) * SkinAtlas.Size + chest.X];
        var outside = skin[(chest.Y + 40) * SkinAtlas.Size + chest.X - 3];
        Assert.Equal(inside, outside);
        Assert.All(SkinAtlas.BodyCharts, c => Assert.Equal(255, skin[(c.Rect.Y + c.Rect.Height / 2) * SkinAtlas.Size + c.Rect.X + c.Rect.Width / 2].a));
    }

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
