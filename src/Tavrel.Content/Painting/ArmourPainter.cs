using Engine.Rendering;
using Tavrel.Content.Armour;
using Tavrel.Content.Atlas;
using Tavrel.Content.Geometry;
using static Tavrel.Content.Painting.Shapes;

namespace Tavrel.Content.Painting;

/// <summary>
/// Paints the 512 × 512 armour textures: per material two variants (plain and decorated)
/// in every colour family. Every armour mesh maps its surface onto the same main chart
/// and its trims onto the band chart, so one texture set serves all pieces of a material.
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
        => Canvas.Paint(new PixelRect(0, 0, ArmourCharts.Size, ArmourCharts.Size), Charts, (c, u, v) => kind switch
        {
            ArmourKind.Plate => Plate(c.Name == "Band", variant, colour, u, v),
            ArmourKind.Leather => Leather(c.Name == "Band", variant, colour, u, v),
            ArmourKind.Hair => Hair(variant, colour, u, v),
            _ => Horn(variant, colour, u, v),
        });

    private static Rgba Plate(bool band, int variant, int colour, float u, float v)
    {
        var metal = band ? Palette.Metal[(colour + 2) % Palette.Count] : Palette.Metal[colour];
        var brushed = 0.92f + 0.1f * Noise.Value(u * 400, v * 8, 0, 200 + colour) + 0.05f * Noise.Fbm(u * 12, v * 12, 3, 210);
        var col = metal.Shade(brushed * (0.9f + 0.2f * v));
        if (band)
        {
            var rivet = Band(MathF.Sin(u * MathF.Tau * 24), 0.12f, 0.06f) * Band(v - 0.5f, 0.12f, 0.05f);
            return col.Shade(1 + 0.35f * rivet);
        }
        var edge = MathF.Min(v, 1 - v);
        col = col.Shade(0.8f + 0.2f * Smooth(0, 0.08f, edge));
        if (variant == 1)
        {
            // Engraved scrollwork: two interleaved waves and a border line.
            var wave = MathF.Sin(u * MathF.Tau * 8 + 2.2f * MathF.Sin(v * 18));
            var line = Band(wave, 0.08f, 0.05f) * Band(v - 0.5f, 0.38f, 0.04f);
            col = col.Mix(Palette.Metal[(colour + 2) % Palette.Count].Shade(0.8f), line * 0.75f);
            col = col.Shade(1 - 0.3f * Band(edge - 0.06f, 0.006f, 0.003f));
        }
        return col;
    }

    private static Rgba Leather(bool band, int variant, int colour, float u, float v)
    {
        var hide = Palette.Cloth[colour].Shade(band ? 0.55f : 0.72f);
        var grain = 0.86f + 0.22f * Noise.Fbm(u * 60, v * 60, 0, 300 + colour);
        var col = hide.Shade(grain);
        var edge = MathF.Min(v, 1 - v);
        var stitch = Band(edge - 0.05f, 0.006f, 0.003f) * Band(MathF.Sin(u * MathF.Tau * 120), 0.5f, 0.2f);
        col = col.Mix(Palette.Cloth[4].Shade(0.8f), stitch * 0.7f);
        if (variant == 1 && !band)
        {
            var sx = (u * 24) % 1 - 0.5f;
            var sy = (v * 8) % 1 - 0.5f;
            var stud = 1 - Smooth(0.1f, 0.16f, MathF.Sqrt(sx * sx + sy * sy * 4));
            col = col.Mix(Palette.Metal[(colour + 2) % Palette.Count].Shade(1.1f - 0.4f * MathF.Sqrt(sx * sx + sy * sy * 4)), stud);
        }
        return col;
    }

    private static Rgba Hair(int variant, int colour, float u, float v)
    {
        var bend = variant == 1 ? 0.03f * MathF.Sin(v * 40) : 0;
        var s = Noise.Value((u + bend) * 260, v * 5, 0, 400 + variant);
        var s2 = Noise.Value((u + bend) * 70, v * 3, 1, 410);
        var col = Palette.Hair[colour].Shade(0.68f + 0.5f * s * (0.6f + 0.4f * s2));
        if (variant == 1) col = col.Shade(0.85f + 0.15f * MathF.Abs(MathF.Sin(v * 40 + u * 30)));
        return col;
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
