using Engine.Rendering;
using Tavrel.Content.Atlas;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;
using static Tavrel.Content.Painting.Shapes;

namespace Tavrel.Content.Painting;

/// <summary>
/// Paints the overlay layers of the skin atlas (everything but the skin): eyes, brows,
/// painted hair and beards, scars, face paint, head cloth and clothing. They work in chart
/// (u, v), which every race shares, so one set serves all races. Variant 0 of each is
/// empty, so a cleared slot leaves the bare body; the cloak's (on its own mesh) is no cloak.
/// </summary>
public static partial class OverlayPainter
{
    /// <summary>The variants of a slot, the empty variant 0 included.</summary>
    public static int VariantCount(TextureType type) => type switch
    {
        TextureType.Skin => SkinPainter.Details,
        TextureType.Hair => 5,
        _ => 4,
    };

    /// <summary>The colours each variant of a slot offers.</summary>
    public static int ColourCount(TextureType type) => type switch
    {
        TextureType.Skin => 4,
        TextureType.Scar => Palette.Scar.Length,
        _ => Palette.Count,
    };

    /// <summary>Paints variant <paramref name="variant"/> in colour <paramref name="colour"/> of an overlay slot, at the slot's size.</summary>
    public static Color32[] Paint(TextureType type, int variant, int colour)
    {
        var rect = type == TextureType.Cloak ? new PixelRect(0, 0, SkinAtlas.CloakSize, SkinAtlas.CloakSize) : SkinAtlas.SlotRect(type);
        // The cloak's variant 0 is "no cloak", as a saved look records it: empty like every layer's.
        if (variant == 0) return new Color32[rect.Width * rect.Height];
        if (type == TextureType.Cloak) return Canvas.Paint(rect, new[] { new ChartInfo("Cloak", BodyRegionKind.Cloak, SkinAtlas.Cloak, 0) }, Lit((_, u, v) => Cloak(variant, colour, u, v)));
        Func<ChartInfo, float, float, Rgba> painter = type switch
        {
            TextureType.Eye => (c, u, v) => c.Region == BodyRegionKind.Eye ? Eye(variant, colour, u, v) : Rgba.Clear,
            TextureType.Eyebrow => (c, u, v) => c.Region == BodyRegionKind.Head ? Eyebrow(variant, colour, u, v) : Rgba.Clear,
            TextureType.Hair => (c, u, v) => Hair(variant, colour, c, u, v),
            TextureType.Beard => (c, u, v) => c.Region == BodyRegionKind.Head ? Beard(variant, colour, u, v) : Rgba.Clear,
            TextureType.Scar => (c, u, v) => c.Region == BodyRegionKind.Head ? Scar(variant, colour, u, v) : Rgba.Clear,
            TextureType.FaceFeature => (c, u, v) => c.Region == BodyRegionKind.Head ? FacePaint(variant, colour, u, v) : Rgba.Clear,
            TextureType.Head => (c, u, v) => HeadCloth(variant, colour, c, u, v),
            TextureType.Pants => (c, u, v) => Pants(variant, colour, c, u, v),
            TextureType.Torso => (c, u, v) => TorsoCloth(variant, colour, c, u, v),
            TextureType.Shoe => (c, u, v) => Shoes(variant, colour, c, u, v),
            TextureType.Glove => (c, u, v) => Gloves(variant, colour, c, u, v),
            TextureType.Belt => (c, u, v) => c.Region == BodyRegionKind.Waist ? Belt(variant, colour, u, v) : Rgba.Clear,
            TextureType.RobeShort or TextureType.RobeLong => (_, u, v) => Robe(variant, colour, u, v, type == TextureType.RobeLong),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not an overlay slot"),
        };
        IReadOnlyList<ChartInfo> charts = type switch
        {
            TextureType.RobeShort => new[] { new ChartInfo("RobeShort", BodyRegionKind.Robe, SkinAtlas.RobeShort, 0) },
            TextureType.RobeLong => new[] { new ChartInfo("RobeLong", BodyRegionKind.Robe, SkinAtlas.RobeLong, 0) },
            _ => SkinAtlas.BodyCharts,
        };
        return Canvas.Paint(rect, charts, type == TextureType.Eye ? painter : Lit(painter));
    }

    // Shade on cloth, leather and hair leans cool, as painted shadows do.
    private static readonly Rgba ClothShadow = new(0.94f, 0.94f, 1.08f);

    // The layer with the reference figure's light painted in, as the skin under it has its own.
    private static Func<ChartInfo, float, float, Rgba> Lit(Func<ChartInfo, float, float, Rgba> painter) => (c, u, v) =>
    {
        var col = painter(c, u, v);
        return col.A <= 0 ? col : SurfaceLight.Reference.At(c.Name, u, v).Apply(col, ClothShadow);
    };

    // Cloth: a colour with a fine woven grain that wraps around tubes.
    private static Rgba Weave(Rgba col, float u, float v, int seed, float grain = 0.12f)
    {
        var n = Noise.Around(u, v, 24, 60, seed);
        var threads = 0.5f + 0.5f * MathF.Sin(u * MathF.Tau * 90) * MathF.Sin(v * 160);
        return col.Shade(1 - grain * 0.5f + grain * n + 0.04f * threads);
    }

    // Hair strands flowing along v, wrapping in u.
    private static Rgba Strands(Rgba col, float u, float v, int seed)
    {
        var s = Noise.Value(MathF.Cos(u * MathF.Tau) * 90, MathF.Sin(u * MathF.Tau) * 90, v * 6, seed);
        var s2 = Noise.Value(MathF.Cos(u * MathF.Tau) * 30, MathF.Sin(u * MathF.Tau) * 30, v * 3, seed + 5);
        return col.Shade(0.7f + 0.45f * s * (0.6f + 0.4f * s2));
    }

    private static Rgba Eye(int variant, int colour, float u, float v)
    {
        var iris = Palette.Iris[colour];
        return variant switch
        {
            1 => SkinPainter.EyeBall(u, v, iris, 1f, false),
            2 => SkinPainter.EyeBall(u, v, iris.Shade(1.2f), 1.35f, false),
            _ => SkinPainter.EyeBall(u, v, iris.Shade(1.1f), 1.5f, true),
        };
    }

    private static Rgba Eyebrow(int variant, int colour, float u, float v)
    {
        var adu = MathF.Abs(u - 0.5f);
        var x = (adu - FaceLayout.EyeDu) / 0.06f;
        if (MathF.Abs(x) > 1.3f) return Rgba.Clear;
        var (arch, thick, tilt, len) = variant switch
        {
            1 => (0.016f, 0.006f, 0f, 1f),
            2 => (0.004f, 0.011f, 0f, 1.05f),
            _ => (0.006f, 0.009f, 0.014f, 1f),
        };
        var center = FaceLayout.BrowV + arch * (1 - x * x) + tilt * x;
        var taper = thick * (1 - 0.45f * Smooth(-0.6f, 1f, x));
        var a = Band(v - center, taper, 0.004f) * Band(x, len, 0.12f);
        var hairs = 0.6f + 0.4f * Noise.Value(u * 700, v * 90, 0, 31);
        return Palette.Hair[colour].Shade(0.9f).WithAlpha(a * hairs);
    }

    // The v above which the scalp carries hair at a turn u (front 0.5, back 0 and 1).
    private static float Hairline(float u, float front, float side, float back)
    {
        var d = AroundDistance(u, 0.5f) * 2; // 0 front, 1 back
        return d < 0.5f ? front + (side - front) * Smooth(0.12f, 0.5f, d) : side + (back - side) * Smooth(0.5f, 0.95f, d);
    }

    private static Rgba Hair(int variant, int colour, ChartInfo c, float u, float v)
    {
        if (c.Region != BodyRegionKind.Head) return Rgba.Clear;
        var edge = 0.012f;
        var a = variant switch
        {
            1 => Smooth(Hairline(u, FaceLayout.HairlineV, 0.52f, 0.3f) - edge, Hairline(u, FaceLayout.HairlineV, 0.52f, 0.3f) + edge, v),
            2 => Smooth(Hairline(u, FaceLayout.HairlineV - 0.02f, 0.4f, 0.02f) - edge, Hairline(u, FaceLayout.HairlineV - 0.02f, 0.4f, 0.02f) + edge, v)
                 * (1 - Gauss((AroundDistance(u, FaceLayout.EarU) / 0.035f)) * Band(v - FaceLayout.EarV, 0.06f, 0.02f)
                      * (1 - Gauss((AroundDistance(u, 1 - FaceLayout.EarU) / 0.035f)))),
            3 => Smooth(0.55f, 0.58f, v) * Band(MathF.Min(AroundDistance(u, 0.5f), AroundDistance(u, 0)), 0.06f, 0.01f),
            _ => Smooth(Hairline(u, 0.75f, 0.5f, 0.28f) - edge, Hairline(u, 0.75f, 0.5f, 0.28f) + edge, v) * (1 - Smooth(0.8f, 0.84f, v) * Gauss(AroundDistance(u, 0.5f) / 0.3f)),
        };
        if (variant == 3) a = MathF.Max(a, 0.25f * Smooth(Hairline(u, FaceLayout.HairlineV, 0.52f, 0.3f) - edge, Hairline(u, FaceLayout.HairlineV, 0.52f, 0.3f) + edge, v));
        return a <= 0 ? Rgba.Clear : Strands(Palette.Hair[colour], u, v, 40 + variant).WithAlpha(a);
    }

    private static Rgba Beard(int variant, int colour, float u, float v)
    {
        var du = u - 0.5f;
        var adu = MathF.Abs(du);
        if (v > 0.45f || adu > 0.26f) return Rgba.Clear;
        var lips = Gauss(du / 0.05f) * Gauss((v - FaceLayout.MouthV) / 0.018f);
        // Beard area: jaw and chin up to the cheeks, joining the sideburns at the ears.
        var cheekTop = 0.3f + 0.1f * Smooth(0.1f, 0.22f, adu);
        // A ragged, soft upper edge reads as hair rather than a painted mask.
        var ragged = 0.025f * (Noise.Value(u * 160, v * 20, 0, 61) - 0.5f);
        var jaw = Smooth(cheekTop + 0.02f + ragged, cheekTop - 0.035f + ragged, v) * Band(adu, 0.22f, 0.03f) * Smooth(0.0f, 0.04f, v);
        var mustache = Band(du, 0.06f, 0.012f) * Band(v - (FaceLayout.MouthV + 0.032f), 0.014f, 0.006f);
        var a = variant switch
        {
            1 => jaw * 0.45f * Smooth(0.45f, 0.7f, Noise.Value(u * 900, v * 600, 0, 9)),
            2 => MathF.Max(jaw * (1 - 0.9f * Smooth(0.3f, 0.6f, lips)), mustache),
            _ => MathF.Max(Band(du, 0.05f, 0.015f) * Smooth(0.2f, 0.17f, v) * Smooth(0.0f, 0.05f, v), mustache),
        };
        return a <= 0 ? Rgba.Clear : Strands(Palette.Hair[colour], u, v, 60 + variant).WithAlpha(Math.Clamp(a, 0, 1));
    }

    private static Rgba Scar(int variant, int colour, float u, float v)
    {
        var x = (u - 0.5f) * 2.2f;
        var d = variant switch
        {
            1 => Segment(x, v, 0.1f, 0.26f, 0.34f, 0.38f),
            2 => Segment(x, v, -0.23f, 0.32f, -0.26f, 0.52f),
            _ => MathF.Min(Segment(x, v, -0.15f, 0.58f, 0.05f, 0.53f), Segment(x, v, -0.02f, 0.37f, 0.06f, 0.3f)),
        };
        var line = Band(d, 0.004f, 0.003f);
        var stitches = variant == 1 ? Band(MathF.Sin(x * 260), 0.25f, 0.1f) * Band(d, 0.012f, 0.003f) : 0;
        var a = MathF.Max(line, stitches * 0.8f);
        return Palette.Scar[colour].WithAlpha(a * 0.9f);
    }

    private static Rgba FacePaint(int variant, int colour, float u, float v)
    {
        var du = u - 0.5f;
        var adu = MathF.Abs(du);
        var col = Palette.Cloth[colour].Shade(colour == 4 ? 1f : 0.9f);
        var a = variant switch
        {
            // Three stripes down each cheek.
            1 => Band(adu - FaceLayout.EyeDu, 0.045f, 0.005f) * Smooth(0.37f, 0.36f, v) * Smooth(0.26f, 0.28f, v)
                 * Band(MathF.Sin((adu - FaceLayout.EyeDu) * 90), 0.45f, 0.15f),
            // A band across the eyes, like a mask.
            2 => Band(v - FaceLayout.EyeV, 0.035f, 0.006f) * Band(du, 0.22f, 0.02f),
            // A line from forehead to chin with dots over the brows.
            _ => MathF.Max(Band(du, 0.007f, 0.003f) * Smooth(0.08f, 0.1f, v) * Smooth(0.6f, 0.58f, v) * (1 - Smooth(0.18f, 0.19f, v) * Smooth(0.25f, 0.24f, v)),
                           Band(MathF.Sqrt(MathF.Pow(adu - 0.06f, 2) + MathF.Pow(v - 0.53f, 2)), 0.008f, 0.003f)),
        };
        return col.WithAlpha(a * 0.85f);
    }

    private static Rgba HeadCloth(int variant, int colour, ChartInfo c, float u, float v)
    {
        if (c.Region == BodyRegionKind.Ear) return variant == 3 ? Weave(Palette.Cloth[colour], u, v, 70 + variant) : Rgba.Clear;
        if (c.Region != BodyRegionKind.Head) return Rgba.Clear;
        if (variant == 2 && MathF.Abs(v - 0.6f) > 0.05f) return Rgba.Clear;
        var col = Weave(Palette.Cloth[colour], u, v, 70 + variant);
        var du = u - 0.5f;
        switch (variant)
        {
            case 1:
                {
                    var line = Hairline(u, FaceLayout.HairlineV + 0.01f, 0.5f, 0.32f);
                    var a = Smooth(line - 0.006f, line + 0.006f, v);
                    var hem = Band(v - line - 0.015f, 0.01f, 0.003f);
                    var knot = Gauss(AroundDistance(u, 0) / 0.04f) * Gauss((v - 0.36f) / 0.05f);
                    return col.Shade(1 - 0.25f * hem).WithAlpha(MathF.Max(a, knot));
                }
            case 2:
                {
                    var band = Band(v - 0.6f, 0.035f, 0.004f);
                    var trim = Band(v - 0.6f, 0.035f, 0.004f) - Band(v - 0.6f, 0.024f, 0.004f);
                    return col.Mix(Palette.Metal[colour], trim).WithAlpha(band);
                }
            default:
                {
                    // A close hood: everything but an oval for the face.
                    var face = Band(du / 0.2f, 1, 0.06f) * Band((v - 0.36f) / 0.27f, 1, 0.06f);
                    var rim = Band(MathF.Sqrt(du * du / 0.04f + MathF.Pow(v - 0.36f, 2) / 0.0729f) - 1.04f, 0.05f, 0.02f);
                    return col.Shade(1 - 0.25f * rim).WithAlpha(1 - face);
                }
        }
    }

    private static Rgba Pants(int variant, int colour, ChartInfo c, float u, float v)
    {
        if (c.Region is not (BodyRegionKind.Leg or BodyRegionKind.Pelvis)) return Rgba.Clear;
        var col = Weave(Palette.Cloth[colour], u, v, 80 + variant, variant == 3 ? 0.22f : 0.12f);
        if (c.Region == BodyRegionKind.Pelvis)
        {
            var waist = Band(v - 0.94f, 0.06f, 0.01f);
            return col.Shade(1 - 0.2f * waist);
        }
        if (v < 0.02f) return Rgba.Clear;
        var seam = Band(AroundDistance(u, 0.25f), 0.006f, 0.003f) + Band(AroundDistance(u, 0.75f), 0.006f, 0.003f);
        col = col.Shade(1 - 0.25f * seam);
        switch (variant)
        {
            case 2:
                var patch = Band(AroundDistance(u, 0.5f), 0.12f, 0.01f) * Band(v - 0.47f, 0.07f, 0.01f);
                col = col.Mix(col.Shade(0.7f), patch);
                col = col.Shade(1 - 0.3f * Band(v - 0.06f, 0.03f, 0.005f));
                break;
            case 3:
                {
                    // Ribbed breeches with the shins bound in crossed, darker wraps.
                    col = col.Shade(0.85f + 0.15f * Band(MathF.Sin(u * MathF.Tau * 12), 0.5f, 0.2f));
                    var wraps = Smooth(0.5f, 0.46f, v) * MathF.Max(Band(MathF.Sin((v * 24 + u * 2) * MathF.PI), 0.55f, 0.15f), Band(MathF.Sin((v * 24 - u * 2) * MathF.PI), 0.55f, 0.15f));
                    col = col.Mix(col.Shade(0.45f).Mix(Palette.Cloth[(colour + 1) % Palette.Count], 0.25f), wraps * 0.9f);
                    break;
                }
        }
        return col.WithAlpha(Smooth(0.02f, 0.03f, v));
    }

    private static Rgba TorsoCloth(int variant, int colour, ChartInfo c, float u, float v)
    {
        if (c.Region is not (BodyRegionKind.Waist or BodyRegionKind.Chest or BodyRegionKind.UpperArm or BodyRegionKind.Forearm or BodyRegionKind.Neck)) return Rgba.Clear;
        if (variant != 3 && c.Region is BodyRegionKind.Forearm or BodyRegionKind.Neck) return Rgba.Clear;
        var col = Weave(Palette.Cloth[colour], u, v, 90 + variant);
        var trim = Palette.Cloth[(colour + 2) % Palette.Count];
        var du = MathF.Abs(u - 0.5f);
        switch (c.Region)
        {
            case BodyRegionKind.Waist:
                return col;
            case BodyRegionKind.Chest:
                {
                    // Neckline: a V at the front for the shirt and the vest, round for the gambeson.
                    var neck = variant == 3 ? Smooth(0.92f, 0.95f, v) : Smooth(0.8f + 2.2f * du, 0.81f + 2.2f * du, v) * Band(du, 0.08f, 0.01f);
                    if (variant == 2)
                    {
                        var lacing = Band(du, 0.01f, 0.004f) * Band(MathF.Sin(v * 60), 0.5f, 0.2f);
                        var arms = Band(AroundDistance(u, 0.25f), 0.06f, 0.01f) + Band(AroundDistance(u, 0.75f), 0.06f, 0.01f);
                        var open = Smooth(0.78f, 0.82f, v) * Math.Clamp(arms, 0, 1);
                        return col.Mix(trim, lacing).WithAlpha(1 - MathF.Max(neck, open));
                    }
                    if (variant == 3) col = Quilt(col, u * 8, v * 5);
                    return col.WithAlpha(1 - neck);
                }
            case BodyRegionKind.UpperArm:
                if (variant == 2) return Rgba.Clear;
                if (variant == 3) return Quilt(col, u * 6, v * 4);
                return col.Shade(1 - 0.25f * Band(v - 0.42f, 0.03f, 0.006f)).WithAlpha(Smooth(0.38f, 0.4f, v));
            case BodyRegionKind.Forearm:
                if (variant != 3) return Rgba.Clear;
                return Quilt(col, u * 6, v * 4).Shade(1 - 0.3f * Band(v - 0.08f, 0.04f, 0.01f)).WithAlpha(Smooth(0.02f, 0.04f, v));
            case BodyRegionKind.Neck:
                if (variant != 3) return Rgba.Clear;
                return col.WithAlpha(1 - Smooth(0.45f, 0.5f, v));
            default:
                return Rgba.Clear;
        }
    }

    private static Rgba Quilt(Rgba col, float x, float y)
    {
        var a = MathF.Abs(MathF.Sin((x + y) * MathF.PI));
        var b = MathF.Abs(MathF.Sin((x - y) * MathF.PI));
        return col.Shade(0.78f + 0.22f * Smooth(0, 0.35f, MathF.Min(a, b)));
    }

    private static Rgba Shoes(int variant, int colour, ChartInfo c, float u, float v)
    {
        if (c.Region is not (BodyRegionKind.Foot or BodyRegionKind.Leg)) return Rgba.Clear;
        if (c.Region == BodyRegionKind.Leg && v > 0.52f) return Rgba.Clear;
        var leather = Weave(Palette.Cloth[colour].Shade(0.75f), u, v, 100 + variant, 0.18f);
        if (c.Region == BodyRegionKind.Foot)
        {
            var sole = Band(AroundDistance(u, 0), 0.18f, 0.02f) * Smooth(0.2f, 0.3f, v);
            var laces = variant == 1 ? Band(AroundDistance(u, 0.5f), 0.03f, 0.01f) * Band(MathF.Sin(v * 70), 0.4f, 0.2f) * Smooth(0.45f, 0.3f, v) : 0;
            return leather.Mix(new Rgba(0.12f, 0.1f, 0.08f), sole).Mix(Palette.Cloth[4], laces * 0.6f);
        }
        if (c.Region != BodyRegionKind.Leg) return Rgba.Clear;
        var top = variant switch { 1 => 0.03f, 2 => 0.2f, _ => 0.5f };
        var cuff = variant == 3 ? Band(v - top + 0.04f, 0.035f, 0.005f) : 0;
        return leather.Shade(1 + 0.15f * cuff).WithAlpha(1 - Smooth(top - 0.005f, top + 0.005f, v));
    }

    private static Rgba Gloves(int variant, int colour, ChartInfo c, float u, float v)
    {
        if (c.Region is not (BodyRegionKind.Palm or BodyRegionKind.Finger or BodyRegionKind.Forearm)) return Rgba.Clear;
        if (c.Region == BodyRegionKind.Forearm && v > 0.72f) return Rgba.Clear;
        var leather = Weave(Palette.Cloth[colour].Shade(0.8f), u, v, 110 + variant, 0.16f);
        switch (c.Region)
        {
            case BodyRegionKind.Palm:
                {
                    var fingerless = variant == 3 ? Smooth(0.66f, 0.7f, v) : 0;
                    var wrap = variant == 3 ? 0.85f + 0.15f * Band(MathF.Sin((v * 18 + u * 3) * MathF.PI), 0.6f, 0.2f) : 1f;
                    return leather.Shade(wrap).WithAlpha(1 - fingerless);
                }
            case BodyRegionKind.Finger:
                return variant == 3 ? Rgba.Clear : leather;
            case BodyRegionKind.Forearm:
                {
                    var top = variant switch { 1 => 0.1f, 2 => 0.38f, _ => 0.7f };
                    var col = variant == 3 ? leather.Shade(0.85f + 0.15f * Band(MathF.Sin((v * 14 + u * 3) * MathF.PI), 0.6f, 0.2f)) : leather;
                    var flare = variant == 2 ? Band(v - top + 0.04f, 0.04f, 0.005f) : 0;
                    return col.Shade(1 + 0.15f * flare).WithAlpha(1 - Smooth(top - 0.006f, top + 0.006f, v));
                }
            default:
                return Rgba.Clear;
        }
    }

    private static Rgba Belt(int variant, int colour, float u, float v)
    {
        var leather = Weave(Palette.Cloth[colour].Shade(0.7f), u, v, 120 + variant, 0.2f);
        var metal = Palette.Metal[colour];
        var front = AroundDistance(u, 0.5f);
        switch (variant)
        {
            case 1:
                {
                    var band = Band(v - 0.5f, 0.22f, 0.02f);
                    var buckle = Band(front, 0.025f, 0.003f) * Band(v - 0.5f, 0.27f, 0.02f) * (1 - Band(front, 0.014f, 0.003f) * Band(v - 0.5f, 0.15f, 0.02f));
                    return leather.Mix(metal, buckle).WithAlpha(MathF.Max(band, buckle));
                }
            case 2:
                {
                    var bands = MathF.Max(Band(v - 0.32f, 0.12f, 0.02f), Band(v - 0.7f, 0.12f, 0.02f));
                    var studs = Band(MathF.Sin(u * MathF.Tau * 40), 0.2f, 0.1f) * Band(v - 0.32f, 0.04f, 0.02f);
                    return leather.Mix(metal, studs).WithAlpha(bands);
                }
            default:
                {
                    var sash = Weave(Palette.Cloth[colour], u, v, 125);
                    var folds = 0.85f + 0.15f * MathF.Sin(v * 40 + MathF.Sin(u * 30));
                    var knot = Gauss(AroundDistance(u, 0.3f) / 0.03f) * Band(v - 0.5f, 0.4f, 0.05f);
                    return sash.Shade(folds + 0.15f * knot);
                }
        }
    }

    private static Rgba Robe(int variant, int colour, float u, float v, bool longRobe)
    {
        var col = Weave(Palette.Cloth[colour], u, v, 130 + variant);
        var trimCol = Palette.Metal[(colour + 2) % Palette.Count];
        var hem = Band(v - 0.06f, 0.035f, 0.004f);
        var front = AroundDistance(u, 0.5f);
        switch (variant)
        {
            case 1:
                // Two-toned: a deeper dye below the knee, a broad hem.
                col = col.Shade(1 - 0.3f * Smooth(longRobe ? 0.42f : 0.3f, longRobe ? 0.38f : 0.26f, v)).Mix(trimCol, MathF.Max(hem, Band(v - (longRobe ? 0.4f : 0.28f), 0.006f, 0.002f)));
                break;
            case 2:
                col = col.Mix(Palette.Cloth[(colour + 1) % Palette.Count].Shade(0.8f), Band(front, 0.07f, 0.005f));
                col = col.Mix(trimCol, MathF.Max(hem, Band(front - 0.075f, 0.006f, 0.002f)));
                break;
            default:
                var dx = (u * 20) % 1 - 0.5f;
                var dy = (v * (longRobe ? 12 : 6)) % 1 - 0.5f;
                // Harlequin diamonds in two dyes, outlined in the trim.
                var diamond = Band(MathF.Abs(dx) + MathF.Abs(dy) - 0.35f, 0.03f, 0.02f);
                var inside = 1 - Smooth(0.3f, 0.34f, MathF.Abs(dx) + MathF.Abs(dy));
                col = col.Mix(Palette.Cloth[(colour + 3) % Palette.Count].Shade(0.75f), inside * 0.75f);
                col = col.Mix(trimCol, MathF.Max(hem, diamond * 0.8f));
                break;
        }
        // The folds are in the skirt's shape; the light painted over it follows them.
        return col;
    }

    private static Rgba Cloak(int variant, int colour, float u, float v)
    {
        var col = Weave(Palette.Cloth[colour].Shade(0.9f), u, v, 140 + variant, 0.14f);
        var trim = Palette.Metal[(colour + 2) % Palette.Count];
        var edge = MathF.Min(MathF.Min(u, 1 - u), v);
        switch (variant)
        {
            case 1:
                col = col.Mix(trim, Band(edge - 0.03f, 0.012f, 0.003f));
                break;
            case 2:
                col = col.Mix(trim, Band(edge - 0.03f, 0.012f, 0.003f));
                var r = MathF.Sqrt(MathF.Pow((u - 0.5f) * 1.6f, 2) + MathF.Pow(v - 0.62f, 2));
                col = col.Mix(trim, Band(r - 0.12f, 0.01f, 0.004f) + Band(r, 0.04f, 0.005f));
                break;
            case 3:
                var fur = new Rgba(0.85f, 0.82f, 0.76f).Shade(0.8f + 0.3f * Noise.Value(u * 300, v * 40, 0, 141));
                col = col.Mix(fur, Smooth(0.86f, 0.88f, v));
                break;
        }
        return col;
    }
}
