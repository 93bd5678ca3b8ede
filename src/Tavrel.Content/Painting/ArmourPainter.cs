using Engine.Rendering;
using Tavrel.Content.Armour;
using Tavrel.Content.Atlas;
using Tavrel.Content.Geometry;
using static Tavrel.Content.Painting.Shapes;

namespace Tavrel.Content.Painting;

/// <summary>
/// Paints the 512 × 512 armour textures: per material two variants (plain and decorated)
/// in every colour family. Every armour mesh maps its surface onto the same main chart
/// (u once round with u = 0.5 at the front, v up the piece) and its rims, straps and bits
/// onto the band chart (round rings: v round the ring's tube, 0.25 on top), so one texture
/// set serves all pieces of a material, and the light painted in (brighter to the front
/// and the top, shade where a piece meets the body, highlights on metal and on bevels)
/// falls where it would on every piece.
/// </summary>
public static class ArmourPainter
{
    /// <summary>Texture variants per material.</summary>
    public const int Variants = 2;

    private static readonly ChartInfo[] Charts =
    {
        new("Main", BodyRegionKind.None, ArmourCharts.Main, 0),
        new("Band", BodyRegionKind.None, ArmourCharts.Band, 0),
    };

    /// <summary>Paints one armour texture.</summary>
    public static Color32[] Paint(ArmourKind kind, int variant, int colour)
        => Canvas.Paint(new PixelRect(0, 0, ArmourCharts.Size, ArmourCharts.Size), Charts, (c, u, v) =>
        {
            var band = c.Name == "Band";
            var col = kind switch
            {
                ArmourKind.Plate => Plate(band, variant, colour, u, v),
                ArmourKind.Leather => Leather(band, variant, colour, u, v),
                ArmourKind.Cloth => Cloth(band, variant, colour, u, v),
                ArmourKind.Fur => band ? Bone(variant, colour, u, v) : Fur(variant, colour, u, v),
                ArmourKind.Hair => Hair(variant, colour, u, v),
                _ => Horn(variant, colour, u, v),
            };
            var lit = col.Shade(band && kind != ArmourKind.Hair ? RingLight(v) : MainLight(u, v, kind == ArmourKind.Hair || kind == ArmourKind.Horn));
            if (kind == ArmourKind.Plate) lit = Gleam(lit, band, u, v);
            return Brush(lit, u, v, (int)kind * 31 + variant);
        });

    // Light on the main chart: the front (u = 0.5) lit, the sides and back in shade, a
    // top-down gradient, a shadow where the piece meets the body at its lower and upper
    // edges, and a bright line on the bevel of the upper edge.
    private static float MainLight(float u, float v, bool soft)
    {
        var front = 0.5f - 0.5f * MathF.Cos(MathF.Tau * u);
        var light = (0.66f + 0.34f * front) * (0.84f + 0.26f * v);
        if (soft) return 0.85f + 0.15f * light;
        var contact = 1 - 0.28f * Smooth(0.07f, 0f, v) - 0.16f * Smooth(0.95f, 1f, v);
        var bevel = 0.16f * Band(v - 0.955f, 0.012f, 0.01f) - 0.1f * Band(v - 0.04f, 0.012f, 0.01f);
        return light * contact + bevel;
    }

    // Light round a ring's tube: its top catches the light, its underside is in shade.
    private static float RingLight(float v) => 0.78f + 0.32f * MathF.Sin(MathF.Tau * v) + 0.08f * MathF.Cos(MathF.Tau * v);

    // Painted metal highlights: a bright streak down the front left, a softer one right of
    // it, a cool sky reflection on the sides; on rings a glint along the top.
    private static Rgba Gleam(Rgba col, bool band, float u, float v)
    {
        float glint;
        if (band) glint = 0.32f * Gauss((v - 0.22f) / 0.06f);
        else
        {
            glint = (0.34f * Gauss((u - 0.44f) / 0.03f) + 0.14f * Gauss((u - 0.58f) / 0.018f)) * (0.45f + 0.55f * v)
                   + 0.22f * Band(v - 0.955f, 0.008f, 0.008f) * (0.3f + 0.7f * (0.5f - 0.5f * MathF.Cos(MathF.Tau * u)));
        }
        var sky = band ? 0 : 0.1f * (Gauss((AroundDistance(u, 0.25f)) / 0.06f) + Gauss((AroundDistance(u, 0.75f)) / 0.06f));
        return new Rgba(col.R + glint + sky * 0.7f, col.G + glint + sky * 0.8f, col.B + glint * 0.95f + sky, col.A);
    }

    // A faint painterly grain over every material.
    private static Rgba Brush(Rgba col, float u, float v, int seed)
        => col.Shade(1 + 0.05f * (Noise.Value(u * 40, v * 14, 0, seed + 900) - 0.5f) + 0.03f * (Noise.Value(u * 160, v * 60, 1, seed + 901) - 0.5f));

    // A row of dome-headed rivets: a lit cap, a shadow under it.
    private static float Rivets(float u, float v, float row, int count, float size)
    {
        var x = (u * count) % 1 - 0.5f;
        var y = (v - row) * 14f;
        var r = MathF.Sqrt(x * x + y * y);
        return 1 - Smooth(size * 0.8f, size, r);
    }

    private static Rgba Plate(bool band, int variant, int colour, float u, float v)
    {
        var steel = Palette.Metal[colour];
        var gilt = Palette.Metal[(colour + 2) % Palette.Count];
        var brushed = 0.93f + 0.08f * Noise.Value(u * 420, v * 7, 0, 200 + colour) + 0.05f * Noise.Fbm(u * 12, v * 12, 3, 210);
        if (band)
        {
            var trim = gilt.Shade(brushed);
            var rivet = Rivets(u, v, 0.25f, 24, 0.2f);
            return trim.Shade(1 + 0.35f * rivet).Mix(trim.Shade(0.5f), 0.6f * Band(v - 0.25f, 0.09f, 0.02f) * (1 - rivet) * (variant == 1 ? 1 : 0));
        }
        var col = steel.Shade(brushed);
        // Rivets along both edges, a lit cap with a shadow below.
        foreach (var row in new[] { 0.07f, 0.93f })
        {
            var rv = Rivets(u, v, row, 18, 0.22f);
            var below = Rivets(u, v + 0.012f, row, 18, 0.24f) * (1 - rv);
            col = col.Shade(1 - 0.35f * below).Mix(gilt.Shade(1.25f), rv * 0.85f);
        }
        // A dark etched line inside each edge, as where a plate is turned.
        col = col.Shade(1 - 0.3f * Band(v - 0.12f, 0.004f, 0.003f) - 0.3f * Band(v - 0.88f, 0.004f, 0.003f));
        if (variant == 1)
        {
            // Gilt filigree: interleaved scrolls in a band down the front and along the edges.
            var wave = MathF.Sin(u * MathF.Tau * 10 + 2.4f * MathF.Sin(v * 22));
            var scroll = Band(wave, 0.1f, 0.06f) * (Band(AroundDistance(u, 0.5f), 0.08f, 0.02f) * Band(v - 0.5f, 0.34f, 0.03f) + Band(v - 0.17f, 0.03f, 0.01f) + Band(v - 0.83f, 0.03f, 0.01f));
            col = col.Mix(gilt.Shade(1.05f), Math.Clamp(scroll, 0, 1) * 0.85f);
        }
        return col;
    }

    private static Rgba Leather(bool band, int variant, int colour, float u, float v)
    {
        var hide = Palette.Cloth[colour].Shade(band ? 0.55f : 0.74f);
        var grain = 0.86f + 0.2f * Noise.Fbm(u * 60, v * 60, 0, 300 + colour) + 0.06f * (Noise.Value(u * 300, v * 300, 2, 301) - 0.5f);
        var col = hide.Shade(grain);
        // Worn, lighter leather on the raised middle; darker, oiled edges.
        var edge = MathF.Min(v, 1 - v);
        col = col.Shade(0.82f + 0.18f * Smooth(0, 0.15f, edge));
        var thread = Palette.Cloth[4].Shade(0.85f);
        if (band)
        {
            var stitches = (Band(v - 0.1f, 0.02f, 0.01f) + Band(v - 0.4f, 0.02f, 0.01f)) * Band(MathF.Sin(u * MathF.Tau * 80), 0.5f, 0.2f);
            return col.Mix(thread, stitches * 0.8f);
        }
        var stitch = (Band(edge - 0.05f, 0.005f, 0.003f)) * Band(MathF.Sin(u * MathF.Tau * 110), 0.5f, 0.2f);
        col = col.Shade(1 - 0.25f * Band(edge - 0.05f, 0.012f, 0.004f) * (1 - stitch)).Mix(thread, stitch * 0.8f);
        if (variant == 1)
        {
            // Tooled diamonds between the seams, and studs at their corners.
            var dx = (u * 16) % 1 - 0.5f;
            var dy = (v * 6) % 1 - 0.5f;
            var diamond = Band(MathF.Abs(dx) + MathF.Abs(dy) - 0.38f, 0.03f, 0.02f) * Smooth(0.08f, 0.12f, edge);
            col = col.Shade(0.86f - 0.3f * diamond);
            var sx = ((u * 16 + 0.5f) % 1) - 0.5f;
            var sy = ((v * 6 + 0.5f) % 1) - 0.5f;
            var stud = (1 - Smooth(0.12f, 0.16f, MathF.Sqrt(sx * sx + sy * sy * 7))) * Smooth(0.08f, 0.12f, edge);
            col = col.Mix(Palette.Metal[(colour + 2) % Palette.Count].Shade(1.2f - 2f * MathF.Max(0, sy)), stud);
        }
        return col;
    }

    private static Rgba Cloth(bool band, int variant, int colour, float u, float v)
    {
        var dye = Palette.Cloth[colour];
        var thread = Palette.Metal[(colour + 2) % Palette.Count];
        var weave = 0.92f + 0.1f * Noise.Fbm(u * 90, v * 90, 0, 600 + colour) + 0.04f * MathF.Sin(u * MathF.Tau * 160) * MathF.Sin(v * 300);
        if (band)
        {
            // Embroidered braid: a gold ground with a running chevron in the dye.
            var chevron = Band(MathF.Abs(((u * 40) % 1) - 0.5f) - MathF.Abs(v - 0.25f) * 0.6f, 0.08f, 0.04f);
            return thread.Shade(0.85f * weave).Mix(dye.Shade(0.9f), chevron * 0.85f);
        }
        var col = dye.Shade(weave);
        // Soft folds, deeper towards the hem, and quilted padding above.
        var folds = 0.9f + 0.1f * MathF.Sin(u * MathF.Tau * 12 + 1.5f * MathF.Sin(v * 6)) * (0.4f + 0.6f * (1 - v));
        col = col.Shade(folds);
        var hem = Band(v - 0.07f, 0.035f, 0.004f);
        var hemLine = Band(v - 0.125f, 0.004f, 0.002f);
        col = col.Mix(thread, MathF.Max(hem, hemLine) * 0.9f);
        if (variant == 1)
        {
            // Stars and runes in thread between the folds.
            var sx = (u * 14) % 1 - 0.5f;
            var sy = (v * 5 + 0.5f * MathF.Floor(u * 14 % 2)) % 1 - 0.5f;
            var star = Band(MathF.Min(MathF.Abs(sx), MathF.Abs(sy)), 0.02f, 0.01f) * Band(MathF.Max(MathF.Abs(sx), MathF.Abs(sy)), 0.14f, 0.03f)
                       + Band(MathF.Abs(sx) + MathF.Abs(sy), 0.07f, 0.02f);
            col = col.Mix(thread.Shade(1.1f), Math.Clamp(star, 0, 1) * Smooth(0.18f, 0.24f, v) * 0.85f);
        }
        return col;
    }

    // Fur: clumps of strands falling down the piece, dark at the roots and light at the tips.
    private static Rgba Fur(int variant, int colour, float u, float v)
    {
        var pelt = Palette.Fur[colour];
        var clump = Noise.Value(u * 36, v * 9, 0, 700);
        var strand = Noise.Value(u * 260 + clump * 3, v * 14, 1, 701);
        var tip = (v * 9 + clump * 0.8f) % 1;
        var col = pelt.Shade(0.6f + 0.5f * strand * (0.4f + 0.6f * tip) + 0.15f * clump);
        if (variant == 1)
        {
            // Darker stripes across the pelt, broken by the clumps.
            var stripe = Band(MathF.Sin(u * MathF.Tau * 9 + 3 * Noise.Value(u * 8, v * 4, 2, 702)), 0.35f, 0.2f);
            col = col.Mix(pelt.Shade(0.38f), stripe * 0.7f);
        }
        // Ragged edges: the tips at the rims are lighter and thinner.
        return col.Shade(1 + 0.12f * Smooth(0.12f, 0f, MathF.Min(v, 1 - v)));
    }

    // Bone and wrapped leather: ivory with cracks and notches, bound with thongs.
    private static Rgba Bone(int variant, int colour, float u, float v)
    {
        var bone = Palette.Horn[colour].Mix(new Rgba(0.9f, 0.86f, 0.74f), 0.6f);
        var col = bone.Shade(0.86f + 0.16f * Noise.Fbm(u * 30, v * 16, 0, 800));
        var crack = Band(Noise.Value(u * 50, v * 8, 1, 801) - 0.5f, 0.012f, 0.01f);
        col = col.Shade(1 - 0.35f * crack);
        var thong = Band(MathF.Sin((u * 30 + v * 2) * MathF.PI), 0.45f, 0.15f) * Band(v - 0.75f, 0.12f, 0.03f);
        col = col.Mix(Palette.Cloth[1].Shade(0.6f), thong);
        if (variant == 1) col = col.Shade(1 - 0.4f * Band(MathF.Sin(u * MathF.Tau * 20), 0.15f, 0.1f) * Band(v - 0.25f, 0.06f, 0.02f));
        return col;
    }

    private static Rgba Hair(int variant, int colour, float u, float v)
    {
        var bend = variant == 1 ? 0.03f * MathF.Sin(v * 40) : 0;
        var s = Noise.Value((u + bend) * 260, v * 5, 0, 400 + variant);
        var s2 = Noise.Value((u + bend) * 70, v * 3, 1, 410);
        var col = Palette.Hair[colour].Shade(0.68f + 0.5f * s * (0.6f + 0.4f * s2));
        if (variant == 1) col = col.Shade(0.85f + 0.15f * MathF.Abs(MathF.Sin(v * 40 + u * 30)));
        // A soft sheen band across the crown.
        return col.Shade(1 + 0.25f * Gauss((v - 0.7f) / 0.1f) * (0.5f + 0.5f * s2));
    }

    private static Rgba Horn(int variant, int colour, float u, float v)
    {
        var col = Palette.Horn[colour].Shade(0.85f + 0.15f * Noise.Fbm(u * 20, v * 40, 0, 500));
        var rings = Band(MathF.Sin(v * (variant == 1 ? 70 : 40)), 0.2f, 0.15f);
        col = col.Shade(1 - 0.15f * rings);
        // Darker towards the tips (high v on horn tubes).
        return col.Shade(1 - (variant == 1 ? 0.45f : 0.25f) * Smooth(0.5f, 1f, v));
    }
}
