using System.Numerics;
using Tavrel.Content.Armour;
using Tavrel.Content.Geometry;

namespace Tavrel.Content.Characters;

/// <summary>
/// Hair and beards with volume, grown from a race's head: five hair styles (short, long,
/// tied back, braids, mohawk) and three beards (full, braided, moustache). Every piece is a
/// shell or tube laid on the head's own surface, its edges resting on the skin; strands run
/// along each part's v, as the hair textures paint them.
/// </summary>
public sealed class HairModel
{
    private readonly BodyModel _body;

    /// <summary>Grows the hair and beards of a body.</summary>
    public HairModel(BodyModel body)
    {
        _body = body;
        var key = body.Shape.Key;
        ArmourPiece Piece(string name, MeshType slot, params SurfacePart[] parts) => new($"{key}{name}", slot, ArmourModel.AnchorOf(slot), ArmourKind.Hair, parts);
        Pieces = new[]
        {
            Piece("HairShort", MeshType.Hair, Cap("HairShort", 0.012f, 0.62f, 0.5f, 0.3f, tufts: 1f)),
            Piece("HairLong", MeshType.Hair, Cap("HairLong", 0.016f, 0.64f, 0.42f, 0.2f, tufts: 0.5f), Mane()),
            Piece("HairTied", MeshType.Hair, Cap("HairTied", 0.007f, 0.62f, 0.46f, 0.26f, tufts: 0.15f), Ponytail(), Tie(PonytailPath(), 0.12f, 0.021f)),
            Piece("HairBraids", MeshType.Hair, Cap("HairBraids", 0.008f, 0.62f, 0.44f, 0.24f, tufts: 0.2f), Braid(1), Braid(-1),
                Tie(BraidPath(1), 0.86f, 0.013f), Tie(BraidPath(-1), 0.86f, 0.013f)),
            Piece("HairMohawk", MeshType.Hair, Crest()),
            Piece("BeardFull", MeshType.Beard, Beard("BeardFull", 0.05f), Moustache()),
            Piece("BeardBraided", MeshType.Beard, Beard("BeardBraided", 0.015f), Moustache(), ChinBraid(), Tie(ChinBraidPath(), 0.72f, 0.012f)),
            Piece("Moustache", MeshType.Beard, Moustache(droop: true)),
        };
    }

    /// <summary>The pieces: hair styles first, then beards, in catalogue order.</summary>
    public IReadOnlyList<ArmourPiece> Pieces { get; }

    private float K => _body.Shape.HeadSize;

    private static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    // The hairline's v around the head: front at the forehead, side over the ears, back at the nape.
    private static float EdgeV(float u, float front, float side, float back)
    {
        var c = MathF.Cos(MathF.Tau * u);
        var f = Smooth(0, 1, -c);
        var b = Smooth(0, 1, c);
        return side + (front - side) * f + (back - side) * b;
    }

    private SurfacePart Hair(string name, int nu, int nv, Func<float, float, Vector3> surface, Vector3? inside = null, Func<float, float, Vector3>? front = null) => new()
    {
        Name = name,
        Chart = ArmourCharts.Main,
        TextureSize = ArmourCharts.Size,
        SegmentsU = nu,
        SegmentsV = nv,
        Surface = surface,
        Inside = front == null ? inside ?? _body.HeadCenter : null,
        FrontDirection = front,
    };

    // A cap over the skull from the hairline (t = 0, on the skin) to the crown, its volume
    // rising quickly from the edge; tufts ripple the surface across the strands.
    private SurfacePart Cap(string name, float volume, float front, float side, float back, float tufts)
        => Hair(name, 40, 14, (u, t) =>
        {
            // The hairline is ragged where locks end, and the hair stands fuller on the crown and at the back.
            var locks = 0.5f + 0.5f * MathF.Sin(u * MathF.Tau * 17 + 1.3f * MathF.Sin(u * MathF.Tau * 5));
            var v0 = EdgeV(u, front, side, back) - 0.025f * tufts * locks;
            var v = v0 + (1 - v0) * t;
            var clumps = 1 + 0.35f * tufts * (locks - 0.5f) * Smooth(0.05f, 0.35f, t) * Smooth(1, 0.7f, t);
            var crown = 1 + 0.35f * Smooth(0.4f, 0.9f, t) + 0.2f * Smooth(0, -1, MathF.Cos(MathF.Tau * u));
            var grow = (0.0015f + volume * Smooth(0, 0.22f, t) * clumps * crown) * K;
            return _body.HeadAt(u, v, false, grow);
        });

    // Long hair falling down the back to the shoulder blades: a wide, flat lock starting inside the cap.
    private SurfacePart Mane()
    {
        var k = K;
        var top = _body.HeadCenter + new Vector3(0, 0.01f, -0.045f) * k;
        var neck = _body.Torso.Center(1);
        var path = Tube.Bend(top, new Vector3(0, neck.Y + 0.02f, -0.13f * k), new Vector3(0, neck.Y - 0.17f * _body.Shape.Height, -0.11f * k - 0.06f * _body.Shape.Depth));
        return Hair("Mane", 24, 16, Tube.Swept(path, Vector3.UnitX, v =>
            new CrossSection((0.088f + 0.02f * v) * k, (0.05f - 0.035f * v) * k, (0.05f - 0.025f * v) * k, 2.6f)
                .Scale(Tube.CapEnd(v, 0.9f) * (1 + 0.04f * MathF.Sin(v * 30)))), path(0.5f));
    }

    private Func<float, Vector3> PonytailPath()
    {
        var k = K;
        var start = _body.HeadAt(0, 0.62f, false, 0) + new Vector3(0, 0, 0.025f) * k;
        return Tube.Bend(start, start + new Vector3(0, -0.03f, -0.09f) * k, start + new Vector3(0, -0.28f, -0.08f) * k);
    }

    private SurfacePart Ponytail()
    {
        var k = K;
        var path = PonytailPath();
        return Hair("Ponytail", 12, 16, Tube.Swept(path, Vector3.UnitX, v =>
            new CrossSection(0.026f * k, 0.022f * k, 0.022f * k)
                .Scale((1 - 0.6f * v) * (1 + 0.25f * Smooth(0.12f, 0.3f, v) * Smooth(0.9f, 0.4f, v)) * Tube.CapEnd(v, 0.88f) * Tube.CapStart(v, 0.06f))), path(0.5f));
    }

    private Func<float, Vector3> BraidPath(int side)
    {
        var k = K;
        var u = side > 0 ? 0.2f : 0.8f;
        var start = _body.HeadAt(u, 0.4f, false, 0.006f * k);
        var shoulder = side > 0 ? _body.ShoulderJoint.L : _body.ShoulderJoint.R;
        // The braid falls over the collar bone and the chest, clear of a bust.
        var end = new Vector3(shoulder.X * 0.6f, shoulder.Y - 0.2f * _body.Shape.Height, 0.09f * _body.Shape.Depth + 0.025f + 0.06f * _body.Shape.Bust);
        return Tube.Bend(start, new Vector3(start.X * 1.15f, shoulder.Y + 0.06f, start.Z + 0.02f), end);
    }

    // A braid: a tube whose radius swells and pinches in turns, the plaits of the braid.
    private SurfacePart Braid(int side)
    {
        var k = K;
        var path = BraidPath(side);
        return Hair(side > 0 ? "Braid.L" : "Braid.R", 10, 24, Tube.Swept(path, Vector3.UnitX, v =>
        {
            var plait = 0.82f + 0.22f * MathF.Abs(MathF.Sin(v * MathF.PI * 9));
            return new CrossSection(0.014f * k, 0.013f * k, 0.013f * k).Scale(plait * (1 - 0.3f * v) * Tube.CapEnd(v, 0.94f) * Tube.CapStart(v, 0.03f));
        }), path(0.5f));
    }

    // A band tying a tube of hair at v.
    private SurfacePart Tie(Func<float, Vector3> path, float at, float radius)
    {
        var c = path(at);
        var t = Vector3.Normalize(path(MathF.Min(1, at + 0.01f)) - path(MathF.Max(0, at - 0.01f)));
        var side = Vector3.Normalize(Vector3.Cross(t, Vector3.UnitZ));
        var front = Vector3.Cross(side, t);
        var r = radius * K;
        return new SurfacePart
        {
            Name = "Tie",
            Chart = ArmourCharts.Band,
            TextureSize = ArmourCharts.Size,
            SegmentsU = 8,
            SegmentsV = 2,
            Surface = (u, v) => c + t * (v - 0.5f) * r * 0.9f + new CrossSection(r, r, r).Scale(1 - 0.15f * MathF.Pow(2 * v - 1, 2)).Offset(u, side, front),
            Inside = c,
        };
    }

    // A mohawk: a tall crest along the middle of the skull, forehead to nape, the sides shaved.
    private SurfacePart Crest()
    {
        var k = K;
        // s runs from the forehead over the crown to the nape, along the head's middle line.
        (float U, float V) OnHead(float s) => s < 0.5f ? (0.5f, 0.6f + 0.4f * (s / 0.5f)) : (0f, 1 - 0.62f * ((s - 0.5f) / 0.5f));
        Vector3 Line(float s) { var (u, v) = OnHead(s); return _body.HeadAt(u, v, false, 0.001f); }
        return Hair("Crest", 12, 32, (a, s) =>
        {
            var c = Line(s);
            var t = Vector3.Normalize(Line(MathF.Min(1, s + 0.01f)) - Line(MathF.Max(0, s - 0.01f)));
            var up = Vector3.Normalize(c - _body.HeadCenter);
            var side = Vector3.Normalize(Vector3.Cross(t, up));
            up = Vector3.Cross(side, t);
            var height = (0.05f * Smooth(0, 0.18f, s) * Smooth(1, 0.75f, s) + 0.004f) * k;
            var width = 0.012f * k * (0.5f + 0.5f * Smooth(0, 0.15f, s));
            // The outline across the crest: a blade, round at its root and sharp at its top.
            var theta = a * MathF.Tau;
            var x = MathF.Sin(theta) * width * (1 - 0.6f * (0.5f - 0.5f * MathF.Cos(theta)));
            var z = (0.5f - 0.5f * MathF.Cos(theta)) * height;
            return c + side * x + up * (z - 0.002f * k);
        }, _body.HeadCenter);
    }

    // A beard over jaw and chin; the beard line sits below the lips, sideburns reach the ears,
    // and the mass hangs down below the chin by <paramref name="length"/> metres.
    private SurfacePart Beard(string name, float length)
    {
        var k = K;
        var down = Vector3.Normalize(new Vector3(0, -1, 0.3f));
        return Hair(name, 32, 12, (s, t) =>
        {
            var u = 0.5f + (s - 0.5f) * 0.62f;
            var du = MathF.Abs(u - 0.5f);
            var top = FaceLayout.MouthV - 0.035f + (FaceLayout.EarV - FaceLayout.MouthV + 0.035f) * Smooth(0.06f, 0.25f, du);
            var v = 0.015f + (top - 0.015f) * t;
            var edge = Smooth(0, 0.14f, t) * Smooth(1, 0.8f, t) * Smooth(0.31f, 0.26f, du);
            var grow = (0.0012f + 0.013f * edge) * k;
            var p = _body.HeadAt(u, v, false, grow);
            var chin = MathF.Exp(-MathF.Pow(du / 0.1f, 2)) * Smooth(0.6f, 0, t) * Smooth(0, 0.12f, t);
            return p + down * length * k * chin;
        }, front: (s, t) => _body.HeadNormal(0.5f + (s - 0.5f) * 0.62f, 0.15f));
    }

    // A moustache along the upper lip; a drooping one falls past the corners of the mouth.
    private SurfacePart Moustache(bool droop = false)
    {
        var k = K;
        Vector3 Line(float s)
        {
            var x = 2 * s - 1;
            var u = 0.5f + x * 0.075f;
            var v = FaceLayout.MouthV + 0.028f - 0.012f * x * x - (droop ? 0.09f * MathF.Pow(MathF.Max(0, MathF.Abs(x) - 0.55f) / 0.45f, 1.5f) : 0);
            return _body.HeadAt(u, v, false, 0.003f * k);
        }
        return Hair(droop ? "MoustacheLong" : "Moustache", 8, 14, (a, s) =>
        {
            var c = Line(s);
            var t = Vector3.Normalize(Line(MathF.Min(1, s + 0.01f)) - Line(MathF.Max(0, s - 0.01f)));
            var side = Vector3.Normalize(Vector3.Cross(t, Vector3.UnitZ));
            var front = Vector3.Cross(side, t);
            var x = 2 * s - 1;
            var r = (0.0085f * (1 - 0.55f * x * x) + 0.002f) * k * Tube.CapEnd(MathF.Abs(x), 0.82f);
            return c + new CrossSection(r, r * 1.1f, r * 0.7f).Offset(a, side, front);
        }, _body.HeadCenter + new Vector3(0, -0.06f, 0) * k);
    }

    private Func<float, Vector3> ChinBraidPath()
    {
        var k = K;
        var start = _body.HeadAt(0.5f, FaceLayout.ChinV - 0.02f, false, 0.004f * k);
        return Tube.Bend(start, start + new Vector3(0, -0.04f, 0.025f) * k, start + new Vector3(0, -0.16f, 0.02f) * k);
    }

    private SurfacePart ChinBraid()
    {
        var k = K;
        var path = ChinBraidPath();
        return Hair("ChinBraid", 10, 18, Tube.Swept(path, Vector3.UnitX, v =>
        {
            var plait = 0.82f + 0.22f * MathF.Abs(MathF.Sin(v * MathF.PI * 6));
            return new CrossSection(0.02f * k, 0.015f * k, 0.015f * k).Scale(plait * (1 - 0.45f * v) * Tube.CapEnd(v, 0.92f) * Tube.CapStart(v, 0.05f));
        }), path(0.5f));
    }
}
