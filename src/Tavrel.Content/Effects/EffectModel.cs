using System.Numerics;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;
using Tavrel.Content.Painting;

namespace Tavrel.Content.Effects;

/// <summary>
/// The effect meshes of one race: glowing eyes (three colours) and torso auras (golden and
/// violet motes, rising green embers). Every effect is made of soft sprites (crossed quads
/// carrying a soft round glow) drawn additively with their own unlit material, so they
/// brighten what is behind them from every side and take no part in the atlases.
/// </summary>
public sealed class EffectModel
{
    /// <summary>The edge length of the glow texture every sprite carries.</summary>
    public const int GlowSize = 64;

    private static readonly PixelRect WholeTexture = new(0, 0, GlowSize, GlowSize);

    /// <summary>Builds the effects of a body.</summary>
    public EffectModel(BodyModel body)
    {
        var key = body.Shape.Key;
        var eyes = new[] { 1, -1 }.SelectMany(s =>
        {
            var c = body.EyeCenter(s) + Vector3.UnitZ * body.EyeRadius * 0.6f;
            return Sprite(c, body.EyeRadius * 1.05f).Concat(Sprite(c, body.EyeRadius * 3.6f));
        }).ToArray();
        var pieces = new List<EffectPiece>
        {
            new($"{key}EyeGlowBlue", FXType.Eye, "Anchor.EyeFX", (0.35f, 0.75f, 1f, 1f), eyes),
            new($"{key}EyeGlowGreen", FXType.Eye, "Anchor.EyeFX", (0.4f, 1f, 0.45f, 1f), eyes),
            new($"{key}EyeGlowRed", FXType.Eye, "Anchor.EyeFX", (1f, 0.35f, 0.15f, 1f), eyes),
        };
        pieces.Add(new($"{key}AuraGold", FXType.Torso, "Anchor.TorsoFX", (1f, 0.78f, 0.32f, 0.85f), Motes(body, 110, 0.045f, 0.16f, 1, false)));
        pieces.Add(new($"{key}AuraViolet", FXType.Torso, "Anchor.TorsoFX", (0.72f, 0.38f, 1f, 0.85f), Motes(body, 110, 0.04f, 0.14f, 2, false)));
        pieces.Add(new($"{key}AuraEmbers", FXType.Torso, "Anchor.TorsoFX", (0.3f, 1f, 0.38f, 0.75f), Motes(body, 90, 0.03f, 0.12f, 3, true)));
        Pieces = pieces;
    }

    /// <summary>Every effect, eyes first.</summary>
    public IReadOnlyList<EffectPiece> Pieces { get; }

    /// <summary>The soft round glow the sprites carry: white, its alpha falling off from a bright core.</summary>
    public static Engine.Rendering.Color32[] GlowTexture()
        => Canvas.Paint(WholeTexture, new[] { new Atlas.ChartInfo("Glow", BodyRegionKind.None, WholeTexture, 0) }, (_, u, v) =>
        {
            var r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2;
            var a = 0.75f * MathF.Exp(-r * r * 5f) + 0.25f * MathF.Exp(-r * r * 40f);
            return new Rgba(1, 1, 1, a * Shapes.Smooth(1f, 0.85f, r));
        }, dilation: 0);

    // Three quads crossed at right angles: a sprite that looks round from every side.
    private static IEnumerable<SurfacePart> Sprite(Vector3 c, float half, float stretch = 1)
    {
        var axes = new[] { (Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitZ) };
        foreach (var (a, b) in axes)
        {
            var (e1, e2) = (a * half, b * half * (b == Vector3.UnitY ? stretch : 1));
            var normal = Vector3.Cross(a, b);
            yield return new SurfacePart
            {
                Name = "Sprite",
                Chart = WholeTexture,
                TextureSize = GlowSize,
                SegmentsU = 1,
                SegmentsV = 1,
                Surface = (u, v) => c + (2 * u - 1) * e1 + (2 * v - 1) * e2,
                FrontDirection = (_, _) => normal,
            };
        }
    }

    // Motes scattered round the torso, from the hips to above the shoulders, a little off
    // its surface; embers are drawn out upwards and gather lower down.
    private static SurfacePart[] Motes(BodyModel body, int count, float near, float far, int seed, bool embers)
    {
        var parts = new List<SurfacePart>();
        for (var i = 0; i < count; i++)
        {
            var u = Noise.Cell(i, 0, 1, 900 + seed);
            var v = Noise.Cell(i, 1, 1, 900 + seed);
            if (embers) v *= v;
            var t = 0.1f + 1.0f * v;
            var grow = near + (far - near) * Noise.Cell(i, 2, 1, 900 + seed);
            var p = body.Torso.Stretch(MathF.Min(t, 1f), MathF.Min(t, 1f), grow)(u, 0) + Vector3.UnitY * MathF.Max(0, t - 1f) * 0.6f;
            var size = (0.008f + 0.016f * Noise.Cell(i, 3, 1, 900 + seed)) * (embers ? 0.8f : 1f);
            parts.AddRange(Sprite(p, size, embers ? 2.6f : 1f));
        }
        return parts.ToArray();
    }
}
