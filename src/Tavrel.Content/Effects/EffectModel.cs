using System.Numerics;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;

namespace Tavrel.Content.Effects;

/// <summary>
/// The effect meshes of one race: glowing eyes (three colours) and torso auras (a golden
/// and a violet shell, green rings). They carry their own glowing materials and take no
/// part in the atlases.
/// </summary>
public sealed class EffectModel
{
    private static readonly PixelRect WholeTexture = new(0, 0, 64, 64);

    /// <summary>Builds the effects of a body.</summary>
    public EffectModel(BodyModel body)
    {
        var key = body.Shape.Key;
        var eyes = new[] { 1, -1 }.Select(s => Sphere("Glow", body.EyeCenter(s), body.EyeRadius * 1.3f)).ToArray();
        var pieces = new List<EffectPiece>
        {
            new($"{key}EyeGlowBlue", FXType.Eye, "Anchor.EyeFX", (0.35f, 0.75f, 1f, 0.85f), eyes),
            new($"{key}EyeGlowGreen", FXType.Eye, "Anchor.EyeFX", (0.4f, 1f, 0.45f, 0.85f), eyes),
            new($"{key}EyeGlowRed", FXType.Eye, "Anchor.EyeFX", (1f, 0.35f, 0.15f, 0.85f), eyes),
        };
        var shell = new SurfacePart
        {
            Name = "Aura",
            Chart = WholeTexture,
            TextureSize = 64,
            SegmentsU = 32,
            SegmentsV = 12,
            Surface = body.Torso.Stretch(0.22f, 0.98f, 0.06f),
            Inside = body.Torso.Center(0.6f),
        };
        pieces.Add(new($"{key}AuraGold", FXType.Torso, "Anchor.TorsoFX", (1f, 0.8f, 0.3f, 0.28f), new[] { shell }));
        pieces.Add(new($"{key}AuraViolet", FXType.Torso, "Anchor.TorsoFX", (0.7f, 0.35f, 1f, 0.28f), new[] { shell }));
        pieces.Add(new($"{key}AuraRings", FXType.Torso, "Anchor.TorsoFX", (0.45f, 1f, 0.5f, 0.7f),
            new[] { Ring(body, 0.45f, 0.1f), Ring(body, 0.75f, 0.1f) }));
        Pieces = pieces;
    }

    /// <summary>Every effect, eyes first.</summary>
    public IReadOnlyList<EffectPiece> Pieces { get; }

    private static SurfacePart Sphere(string name, Vector3 c, float r) => new()
    {
        Name = name,
        Chart = WholeTexture,
        TextureSize = 64,
        SegmentsU = 12,
        SegmentsV = 8,
        Surface = (u, v) =>
        {
            var lat = (v - 0.5f) * MathF.PI;
            var a = u * MathF.Tau;
            return c + r * new Vector3(MathF.Cos(lat) * MathF.Sin(a), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(a));
        },
        Inside = c,
    };

    private static SurfacePart Ring(BodyModel body, float t, float grow)
    {
        var ring = body.Torso.Stretch(t, t, grow);
        var axis = body.Torso.Axis;
        var center = body.Torso.Center(t);
        return new SurfacePart
        {
            Name = "Ring",
            Chart = WholeTexture,
            TextureSize = 64,
            SegmentsU = 40,
            SegmentsV = 6,
            Surface = (u, w) =>
            {
                var c = ring(u, 0);
                var radial = Vector3.Normalize(c - center);
                return c + 0.008f * (MathF.Cos(w * MathF.Tau) * radial + MathF.Sin(w * MathF.Tau) * axis);
            },
            FrontDirection = (u, _) => ring(u, 0) - center,
        };
    }
}
