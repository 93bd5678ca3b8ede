using System.Numerics;
using Engine.Rendering;
using Tavrel.Content.Atlas;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;
using static Tavrel.Content.Painting.Shapes;

namespace Tavrel.Content.Painting;

/// <summary>
/// Paints a race's skin texture (the whole atlas): tone, soft mottling read in body space
/// so it runs on across chart borders, the face's lips, lids and brows, default eyes,
/// tusks, and plain linen underwear. Details: 0 smooth, 1 freckled, 2 weathered.
/// </summary>
public static class SkinPainter
{
    /// <summary>Skin detail variants.</summary>
    public const int Details = 3;

    /// <summary>Paints the skin of a body in a tone and detail.</summary>
    public static Color32[] Paint(BodyModel body, int detail, int tone) => Paint(body, PositionMap.Of(body), SurfaceLight.Of(body), detail, tone);

    /// <summary>
    /// Paints the skin with light whose occlusion and cavity come per pixel from the body's
    /// baked <see cref="AmbientMap"/> (the light then baked without them, <c>SurfaceLight.Of(body, false)</c>).
    /// </summary>
    public static Color32[] Paint(BodyModel body, PositionMap positions, SurfaceLight light, AmbientMap ambient, int detail, int tone)
        => Paint(body, positions, light, detail, tone, (c, u, v, s) =>
        {
            var ao = ambient.OcclusionAt(c, u, v);
            var cavity = ambient.CavityAt(c, u, v);
            // The face's creases are deep in the map; painted, they read better softer, and
            // softest on the lips, whose line is painted (in shade, the mouth read as a dark slot).
            var (aoAmount, cavityAmount) = c.Region == BodyRegionKind.Head ? (0.4f, 0.25f) : (0.65f, 0.45f);
            if (c.Region == BodyRegionKind.Head)
            {
                var lips = LipMask(MathF.Abs(u - 0.5f), v - FaceLayout.MouthV, body.Shape.Lips);
                (aoAmount, cavityAmount) = (aoAmount * (1 - 0.6f * lips), cavityAmount * (1 - 0.7f * lips));
            }
            return s with { Light = s.Light * (1 - aoAmount * (1 - ao)) * (1 + cavityAmount * (cavity - 0.5f)), Rim = s.Rim * ao };
        });

    /// <summary>
    /// Paints the skin with the body's surface positions and light already baked (shared by
    /// all tones and details).
    /// </summary>
    public static Color32[] Paint(BodyModel body, PositionMap positions, SurfaceLight light, int detail, int tone)
        => Paint(body, positions, light, detail, tone, null);

    private static Color32[] Paint(BodyModel body, PositionMap positions, SurfaceLight light, int detail, int tone,
        Func<ChartInfo, float, float, SurfaceLight.Sample, SurfaceLight.Sample>? occlude)
    {
        var baseTone = Rgba.Of(body.Shape.SkinTones[tone]);
        var seed = 1000 + detail * 17 + tone;
        return Canvas.Paint(SkinAtlas.SlotRect(TextureType.Skin), SkinAtlas.BodyCharts, (c, u, v) =>
        {
            var p = positions.At(c, u, v);
            var col = Skin(c, u, v, p, baseTone, detail, seed, body.Shape);
            if (c.Region is BodyRegionKind.Eye or BodyRegionKind.Tusk) return col;
            var sample = light.At(c.Name, u, v);
            if (occlude != null) sample = occlude(c, u, v, sample);
            return Brush(sample.Apply(col, SkinShadow), p, seed);
        });
    }

    // Shade on skin turns warmer and redder, as light scattered under it does.
    private static readonly Rgba SkinShadow = new(1.1f, 0.86f, 0.8f);

    /// <summary>
    /// A faint painted brush texture read in body space: long soft strokes that run down the
    /// figure, so surfaces look painted rather than sprayed.
    /// </summary>
    public static Rgba Brush(Rgba col, Vector3 p, int seed, float amount = 1f)
    {
        var stroke = Noise.Value(p.X * 70, p.Y * 16, p.Z * 70, seed + 501) - 0.5f;
        var fine = Noise.Value(p.X * 260, p.Y * 90, p.Z * 260, seed + 503) - 0.5f;
        return col.Shade(1 + amount * (0.06f * stroke + 0.025f * fine));
    }

    internal static string ChartKeyOf(string part) => ChartKey(part);

    private static string ChartKey(string part) => part.StartsWith("Eye.", StringComparison.Ordinal) ? "Eye" : part.StartsWith("Tusk.", StringComparison.Ordinal) ? "Tusks" : part;

    private static Rgba Skin(ChartInfo c, float u, float v, Vector3 p, Rgba tone, int detail, int seed, RaceShape shape)
    {
        if (c.Region == BodyRegionKind.Eye) return DefaultEye(u, v);
        if (c.Region == BodyRegionKind.Tusk) return Tusk(u, v, seed);
        var mottle = Noise.Fbm(p.X * 14, p.Y * 14, p.Z * 14, seed) - 0.5f;
        var col = tone.Shade(1 + mottle * (detail == 2 ? 0.16f : 0.07f));
        var warm = new Rgba(0.85f, 0.35f, 0.3f);
        switch (c.Region)
        {
            case BodyRegionKind.Head:
                col = Face(col, u, v, detail, seed, warm, shape);
                break;
            case BodyRegionKind.Ear:
                col = col.Mix(warm, 0.08f);
                break;
            case BodyRegionKind.Palm:
                // Fingers, grooves and knuckles are in the shape; the baked occlusion shades them.
                col = col.Mix(warm, 0.06f * Smooth(0.5f, 0.9f, v));
                break;
            case BodyRegionKind.Finger:
                col = col.Mix(warm, 0.06f);
                break;
            case BodyRegionKind.Leg:
                col = col.Mix(warm, 0.08f * Gauss((v - 0.475f) / 0.05f) * Gauss(AroundDistance(u, 0.5f) / 0.12f));
                break;
            case BodyRegionKind.Chest when detail == 2:
                col = col.Shade(1 - 0.08f * Gauss(AroundDistance(u, 0.25f) / 0.08f) - 0.08f * Gauss(AroundDistance(u, 0.75f) / 0.08f));
                break;
        }
        if (detail == 1 && c.Region is BodyRegionKind.Head or BodyRegionKind.Chest or BodyRegionKind.UpperArm or BodyRegionKind.Forearm)
        {
            var f = Noise.Value(p.X * 260, p.Y * 260, p.Z * 260, seed + 7);
            var where = c.Region == BodyRegionKind.Head ? Gauss((v - 0.33f) / 0.08f) * Gauss((u - 0.5f) / 0.14f) : 0.5f;
            if (f > 0.72f) col = col.Mix(tone.Shade(0.72f).Mix(new Rgba(0.55f, 0.3f, 0.15f), 0.3f), where * Smooth(0.72f, 0.8f, f));
        }
        col = col.Shade(1 - Occlusion(c, u, v));
        if (c.Region == BodyRegionKind.Pelvis || (c.Region == BodyRegionKind.Leg && v > 0.93f))
        {
            var cloth = new Rgba(0.8f, 0.76f, 0.68f).Shade(0.9f + 0.2f * Noise.Around(u, v, 40, 40, seed + 3));
            var cover = c.Region == BodyRegionKind.Pelvis ? 1 - Smooth(0.68f, 0.72f, v) : Smooth(0.93f, 0.95f, v);
            col = col.Mix(cloth, cover);
        }
        return col;
    }

    // Soft shade painted into folds the renderer's lighting does not darken by itself:
    // under the jaw, the inner thighs and the feet's undersides. (The armpits are left to the
    // baked occlusion: painted by chart, their shade also fell on the shoulder's cap, which
    // the arm's own chart does not share.)
    private static float Occlusion(ChartInfo c, float u, float v) => c.Region switch
    {
        BodyRegionKind.Head => 0.16f * Smooth(0.1f, 0.0f, v) * Gauss((u - 0.5f) / 0.22f),
        BodyRegionKind.Neck => 0.1f * Smooth(0.6f, 1f, v) * Gauss((u - 0.5f) / 0.2f),
        BodyRegionKind.Leg => 0.14f * Smooth(0.8f, 1f, v) * Gauss(AroundDistance(u, 0.75f) / 0.15f),
        BodyRegionKind.Pelvis => 0.12f * Smooth(0.2f, 0f, v),
        BodyRegionKind.Foot => 0.2f * Gauss(AroundDistance(u, 0f) / 0.12f),
        _ => 0f,
    };

    private static Rgba Face(Rgba col, float u, float v, int detail, int seed, Rgba warm, RaceShape shape)
    {
        var du = u - 0.5f;
        var adu = MathF.Abs(du);
        var lipSize = shape.Lips;
        var fem = shape.Feminine;
        var eye = shape.EyeSize;
        col = Lips(col, adu, v - FaceLayout.MouthV, lipSize, warm, fem);
        // Nostrils and the shadow under the nose.
        col = col.Shade(1 - 0.5f * Gauss((adu - 0.017f) / 0.008f) * Gauss((v - 0.292f) / 0.008f));
        // Lids: darker rims around the eyes, lighter lid creases above.
        var er = MathF.Sqrt(MathF.Pow((adu - FaceLayout.EyeDu) / (0.05f * eye), 2) + MathF.Pow((v - FaceLayout.EyeV) / (0.032f * eye), 2));
        col = col.Shade(1 - 0.28f * Gauss((er - 0.9f) / 0.25f));
        // A woman's upper lids are shaded a soft mauve up to the crease.
        var lid = Smooth(FaceLayout.EyeV - 0.004f, FaceLayout.EyeV + 0.01f, v) * Smooth(1.75f, 1.1f, er) * Smooth(0.85f, 1.05f, er);
        col = col.Mix(new Rgba(0.5f, 0.33f, 0.36f), 0.22f * fem * lid);
        // Lashes: a dark line along the upper lid, thicker towards the outer corner; a woman's
        // darker and fuller, flicked up past the corner in a little wing.
        var upper = Smooth(FaceLayout.EyeV - 0.005f, FaceLayout.EyeV + 0.012f, v);
        var outer = adu - FaceLayout.EyeDu;
        col = col.Mix(new Rgba(0.12f, 0.08f, 0.07f), (0.75f + 0.2f * fem) * upper * Gauss((er - 1.0f) / ((0.1f + 0.06f * Smooth(0, 0.05f, outer)) * (1 + 0.5f * fem))));
        var wing = Smooth(0.035f, 0.045f, outer / eye) * Smooth(0.07f, 0.055f, outer / eye) * Gauss((v - FaceLayout.EyeV - 0.004f - 0.45f * (outer - 0.04f * eye)) / 0.0035f);
        col = col.Mix(new Rgba(0.1f, 0.06f, 0.06f), 0.8f * fem * wing);
        // Cheeks, rosier on a woman.
        col = col.Mix(warm, (0.1f + 0.08f * fem) * Gauss((adu - 0.15f) / 0.05f) * Gauss((v - 0.33f) / 0.05f));
        // Faint natural brows so the bare face is not blank; a woman's thin, darker and arched,
        // highest two thirds of the way out.
        var across = (adu - FaceLayout.EyeDu) / 0.06f;
        var browV = FaceLayout.BrowV + 0.012f * (1 - across * across) + 0.008f * fem * Gauss((across - 0.3f) / 0.45f);
        col = col.Shade(1 - (0.2f + 0.3f * fem) * Band(adu - FaceLayout.EyeDu, 0.055f, 0.01f) * Band(v - browV, 0.006f - 0.002f * fem * Smooth(0f, 0.06f, adu - FaceLayout.EyeDu), 0.004f));
        if (detail == 2)
        {
            col = col.Mix(new Rgba(0.3f, 0.3f, 0.33f), 0.12f * Smooth(0.3f, 0.15f, v) * Gauss(du / 0.2f) * (1 - LipMask(adu, v - FaceLayout.MouthV, lipSize)));
            col = col.Shade(1 - 0.12f * Gauss((adu - FaceLayout.EyeDu) / 0.04f) * Gauss((v - FaceLayout.EyeV + 0.035f) / 0.012f));
        }
        return col;
    }

    // Ivory with its own light painted in: each tusk fills half the chart and runs round it
    // in u (0.5 its front), from a stained root to a pale, lit tip.
    private static Rgba Tusk(float u, float v, int seed)
    {
        var around = (u * 2) % 1;
        var lit = 0.5f + 0.5f * MathF.Cos(MathF.Tau * (around - 0.42f));
        var ivory = new Rgba(0.94f, 0.9f, 0.78f).Mix(new Rgba(0.72f, 0.64f, 0.48f), 0.45f * Smooth(0.45f, 0f, v) + 0.2f * Noise.Fbm(u * 9, v * 9, 0, seed));
        var col = ivory.Shade(0.62f + 0.38f * lit).Shade(0.82f + 0.22f * v);
        // A glint along the lit side, and the root in the shade of the lip.
        return col.Mix(new Rgba(1, 1, 0.96f), 0.35f * Gauss((around - 0.4f) / 0.05f) * Smooth(0.3f, 0.7f, v)).Shade(1 - 0.3f * Smooth(0.15f, 0f, v));
    }

    // How much of the lips' red covers a point of the face, by its distance across from the
    // middle and its height over the line between the lips (chart units; the head's shape puts
    // the lips about 0.05 wide each side and the upper lip 0.03, the lower 0.035 high).
    private static float LipMask(float adu, float dv, float size)
    {
        const float half = 0.06f;
        if (adu > half + 0.01f || dv > 0.06f || dv < -0.07f) return 0;
        var taper = MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow(adu / half, 2)));
        // The upper lip's edge rises in two peaks either side of a dip in the middle (the bow).
        var upper = (0.024f + 0.006f * Gauss((adu - 0.017f) / 0.01f) - 0.004f * Gauss(adu / 0.007f)) * size * (0.35f + 0.65f * taper);
        var lower = 0.033f * size * (0.25f + 0.75f * taper);
        var inside = dv >= 0 ? Smooth(upper + 0.004f, upper - 0.003f, dv) : Smooth(-lower - 0.005f, -lower + 0.004f, dv);
        return inside * Smooth(half + 0.008f, half - 0.006f, adu);
    }

    // Lips: rosier than the skin round them, the upper one in its own shade, the lower one
    // catching the light in its middle, a dark line between them deepening into the corners,
    // and a soft shade under the lower lip.
    private static Rgba Lips(Rgba col, float adu, float dv, float size, Rgba warm, float fem)
    {
        if (adu > 0.09f || dv > 0.08f || dv < -0.1f) return col;
        var mask = LipMask(adu, dv, size);
        var rose = col.Mix(new Rgba(0.8f, 0.4f - 0.06f * fem, 0.4f - 0.02f * fem), 0.36f + 0.1f * fem).Mix(warm, 0.1f);
        var lip = dv >= 0 ? rose.Shade(0.9f + 0.05f * Smooth(0.02f * size, 0, dv)) : rose.Shade(1.02f + 0.08f * Gauss((dv + 0.016f * size) / 0.008f) * Gauss(adu / 0.03f));
        col = col.Mix(lip, 0.85f * mask);
        // The line between the lips: thin in the middle, longer and darker at the corners.
        var line = Gauss((dv - 0.001f) / (0.0028f + 0.0012f * Smooth(0, 0.05f, adu))) * Smooth(0.068f, 0.05f, adu);
        col = col.Mix(new Rgba(0.36f, 0.15f, 0.13f), 0.55f * line);
        col = col.Shade(1 - 0.22f * Gauss((adu - 0.06f) / 0.008f) * Gauss((dv - 0.002f) / 0.008f));
        // The philtrum's two ridges catch a little light; the chin's fold under the lower lip is in shade.
        col = col.Shade(1 + 0.05f * Gauss((adu - 0.012f) / 0.006f) * Smooth(0.03f, 0.045f, dv) * Smooth(0.085f, 0.06f, dv));
        return col.Shade(1 - 0.1f * Gauss((dv + 0.05f * size) / 0.01f) * Gauss(adu / 0.045f));
    }

    /// <summary>A plain eye: white ball, brown iris, dark pupil, a highlight. (u, v) on the eye chart.</summary>
    public static Rgba DefaultEye(float u, float v) => EyeBall(u, v, new Rgba(0.36f, 0.22f, 0.1f), 1f, false);

    /// <summary>An eyeball with an iris colour, iris size factor and a round or slit pupil.</summary>
    public static Rgba EyeBall(float u, float v, Rgba iris, float irisSize, bool slit)
    {
        // The eye grid maps the square onto a cap; grid radius ≈ tan(angle) / tan(65°).
        var a = 2 * u - 1;
        var b = 2 * v - 1;
        var r = MathF.Sqrt(a * a + b * b);
        var irisR = 0.36f * irisSize;
        var sclera = new Rgba(0.93f, 0.91f, 0.87f).Mix(new Rgba(0.85f, 0.6f, 0.55f), 0.25f * Smooth(0.6f, 1.2f, r));
        var ang = MathF.Atan2(b, a);
        var streak = 0.85f + 0.3f * Noise.Value(MathF.Cos(ang) * 6 + 10, MathF.Sin(ang) * 6 + 10, r * 3, 77);
        var irisCol = iris.Shade(streak * (1.15f - 0.5f * r / irisR));
        var col = sclera.Mix(irisCol, 1 - Smooth(irisR - 0.015f, irisR + 0.015f, r));
        col = col.Shade(1 - 0.5f * Gauss((r - irisR) / 0.02f));
        var pupil = slit ? Band(a, 0.035f, 0.012f) * Band(b, irisR * 0.85f, 0.02f) : 1 - Smooth(0.095f, 0.115f, r);
        col = col.Mix(new Rgba(0.03f, 0.03f, 0.03f), pupil);
        // A lighter ring round the pupil, and the upper lid's shade over the top of the ball.
        col = col.Mix(iris.Shade(1.5f), 0.35f * Gauss((r - irisR * 0.45f) / 0.04f) * (1 - Smooth(irisR - 0.02f, irisR, r)));
        col = col.Shade(1 - 0.4f * Smooth(0.15f, 0.75f, b));
        var glint = Gauss(MathF.Sqrt(MathF.Pow(a + 0.1f, 2) + MathF.Pow(b - 0.12f, 2)) / 0.04f);
        var glint2 = Gauss(MathF.Sqrt(MathF.Pow(a - 0.1f, 2) + MathF.Pow(b + 0.1f, 2)) / 0.018f);
        return col.Mix(new Rgba(1, 1, 1), MathF.Min(1, glint * 0.9f + glint2 * 0.5f));
    }
}
