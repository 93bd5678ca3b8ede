using System.Numerics;
using Engine.Rendering;
using Tavrel.Content.Atlas;
using Tavrel.Content.Geometry;

namespace Tavrel.Content.Characters;

// The body's surface parts: grids of rings around the bones, each point placed on the
// body's fields (torso, neck and head on one; each arm with its hand; each leg with its
// foot; thumbs and index fingers); the face's eyes, ears and tusks; the robes and the cloak.
public sealed partial class BodyModel
{
    private const int TorsoRing = 32;
    private const int HeadRing = 64;
    private const int HeadRows = 36;
    // The head's rows crowd round the mouth and nose, so lips, nostrils and the line between the lips take shape.
    private static readonly Func<float, float> HeadRowSpacing = RowSpacing.Dense(0.245f, 0.12f, 1.7f);
    private const int LegRing = 16;
    private const int ArmRing = 14;
    // Enough points round the hand to shape three fingers with the grooves between them.
    private const int HandRing = 26;
    private const int HandRows = 22;
    private const int FingerRing = 10;
    private const int FingerRows = 12;

    private static float Gauss(float x) => MathF.Exp(-x * x);

    private static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>The head's surface at chart (u, v), with or without the eye sockets (eyes sit on the undented surface), grown by a shell in metres.</summary>
    public Vector3 HeadAt(float u, float v, bool sockets = true, float grow = 0)
    {
        var (o, dir) = HeadRay(u, v);
        Func<Vector3, float> field = sockets ? p => CoreField(p) : p => CoreField(p, false);
        return o + dir * SurfaceMarch.Distance(field, o, dir, 0.24f * Shape.HeadSize + grow, grow);
    }

    // Below the jaw the head's rays leave the skull's middle for the neck: the lowest ring is
    // level, just under the chin, so the neck between it and the torso never folds.
    private const float JawRowsV = 0.1f;

    /// <summary>The height of the head's lowest ring (just under the chin).</summary>
    public float HeadBaseY => HeadCenter.Y - (0.118f + 0.012f * Shape.JawJut + 0.01f * MathF.Max(0, Shape.Chin - 1)) * Shape.HeadSize;

    private (Vector3 Origin, Vector3 Dir) HeadRay(float u, float v)
    {
        if (v >= JawRowsV) return (HeadCenter, FaceDirection(u, v));
        var s = v / JawRowsV;
        var level = FaceDirection(u, 0);
        level = Vector3.Normalize(new Vector3(level.X, 0, level.Z));
        var o = Vector3.Lerp(new Vector3(0, HeadBaseY, 0), HeadCenter, s);
        return (o, Vector3.Normalize(Vector3.Lerp(level, FaceDirection(u, JawRowsV), s)));
    }

    /// <summary>The outward direction of the head at chart (u, v).</summary>
    public Vector3 HeadNormal(float u, float v) => FaceDirection(u, v);

    /// <summary>
    /// The outward normal of the torso, neck and head at a point of their surface. On the head
    /// and neck it leans on the normal read over a wider step, which follows the big forms and
    /// not every small swell: banded light then falls on the face in a few large clean shapes.
    /// </summary>
    public Vector3 CoreNormal(Vector3 p)
    {
        Func<Vector3, float> field = q => CoreField(q);
        var n = SurfaceMarch.Normal(field, p);
        var broad = Broadness(p);
        if (broad <= 0) return n;
        var k = Shape.HeadSize;
        var wide = SurfaceMarch.Normal(field, p, 0.007f * k);
        return Vector3.Normalize(n + wide * (2.5f * broad));
    }

    // How much a point's normal leans on the wide one: fully on the head, not at all below the
    // neck; round the mouth hardly, so the lips' own roll catches the light and shade.
    private float Broadness(Vector3 p)
    {
        var k = Shape.HeadSize;
        var broad = Smooth(0.22f * k, 0.15f * k, Vector3.Distance(p, HeadCenter));
        if (broad <= 0) return 0;
        var m = HeadCenter + Stomion * k;
        var q = (p - m) / k;
        return broad * (1 - 0.85f * Gauss(MathF.Sqrt(q.X * q.X / 0.0006f + q.Y * q.Y / 0.00018f + q.Z * q.Z / 0.0004f)));
    }

    /// <summary>
    /// How clear of the body the toon ink pushed out by <paramref name="width"/> from a skin
    /// point stays, in widths (see <see cref="InkWidth"/>). The eyes and the lids round them
    /// draw none: the balls sit in their sockets, and a line there only frays the lids' edge.
    /// </summary>
    public float InkClearance(Vector3 p, Vector3 n, float width)
    {
        foreach (var eye in _eyes)
            if (Vector3.Distance(p, eye) < EyeRadius * 1.6f) return 0;
        return InkWidth.Clearance(Distance, p, n, width);
    }

    /// <summary>
    /// The body's signed distance at a point: negative inside, the distance to the skin outside
    /// (roughly: smooth unions shrink it a little). Ambient occlusion and cavity are read off it.
    /// </summary>
    public float Distance(Vector3 p)
    {
        var f = CoreField(p);
        foreach (var side in new[] { 1, -1 })
        {
            if (ArmBound(side, p) < f)
            {
                f = MathF.Min(f, ArmField(side, p));
                f = MathF.Min(f, FingerField(side, 0, p));
                f = MathF.Min(f, ThumbField(side, p));
            }
            if (LegBound(side, p) < f) f = MathF.Min(f, LegField(side, p));
        }
        return f;
    }

    /// <summary>
    /// The visible skin at or over a point of a part that lies on the body's fields, with the
    /// whole body's normal there. A point that another part covers (the upper arm's top inside
    /// the shoulder) moves out along its normal to where the body ends. Where two parts' surfaces
    /// cross, both then read painted light and occlusion at the same place with the same
    /// normal, so their colours match along the crossing. A point buried deeper than a few
    /// centimetres is never seen and stays where it is (its way out could run through a limb).
    /// </summary>
    public (Vector3 P, Vector3 N) SkinAt(Vector3 p, Vector3 n)
    {
        const float reach = 0.03f;
        if (Distance(p) < -0.0015f)
        {
            var t = SurfaceMarch.Distance(Distance, p, n, reach);
            if (t < reach) p += n * t;
        }
        var n0 = SurfaceMarch.Normal(Distance, p);
        var k = Shape.HeadSize;
        var broad = Broadness(p);
        // The head's painted light follows its big forms too, as its normals do (see CoreNormal).
        return (p, broad <= 0 ? n0 : Vector3.Normalize(n0 + SurfaceMarch.Normal(Distance, p, 0.007f * k) * (2.5f * broad)));
    }

    private static SurfacePart OnLimb(string name, BodyRegionKind region, PixelRect chart, Limb limb, int nu, int nv, Func<float, float, Vector3, BoneWeight4> weights,
        Func<float, float>? rowAt = null)
        => new()
        {
            RowAt = rowAt,
            Name = name,
            Region = region,
            Chart = chart,
            SegmentsU = nu,
            SegmentsV = nv,
            Surface = limb.At,
            Inside = limb.Center(0.5f),
            Normal = limb.NormalAt,
            Weights = weights,
        };

    private List<SurfacePart> MakeBody()
    {
        var sk = Skeleton;
        var parts = new List<SurfacePart>();
        var torsoWeights = new BoneRamp((0, sk.On("Hips")), (0.3f, sk.On("Hips")), (0.42f, sk.On("Spine")), (0.56f, sk.On("Spine")),
            (0.72f, sk.On("Chest")), (0.93f, sk.On("Chest")), (1f, sk.Mix("Chest", "Neck", 0.3f)));
        SurfacePart TorsoPart(string name, BodyRegionKind region, PixelRect chart, float v0, float v1, int rows) => new()
        {
            Name = name,
            Region = region,
            Chart = chart,
            SegmentsU = TorsoRing,
            SegmentsV = rows,
            Surface = Torso.Stretch(v0, v1),
            Inside = Torso.Center((v0 + v1) / 2),
            Normal = CoreNormal,
            Weights = (u, v, p) => HipBlend(ShoulderBlend(torsoWeights.At(v0 + (v1 - v0) * v), v0 + (v1 - v0) * v, p), v0 + (v1 - v0) * v, p),
        };
        parts.Add(TorsoPart("Pelvis", BodyRegionKind.Pelvis, SkinAtlas.Pelvis, 0, 0.3f, 10));
        parts.Add(TorsoPart("Waist", BodyRegionKind.Waist, SkinAtlas.Waist, 0.3f, 0.42f, 4));
        parts.Add(TorsoPart("Chest", BodyRegionKind.Chest, SkinAtlas.Chest, 0.42f, 1f, 16));

        var neckKey = sk.Mix("Chest", "Neck", 0.3f);
        var headKey = sk.Mix("Neck", "Head", 0.6f);
        var neckRamp = new BoneRamp((0, neckKey), (0.5f, sk.On("Neck")), (1, headKey));
        Func<Vector3, float> core = p => CoreField(p);
        parts.Add(new SurfacePart
        {
            Name = "Neck",
            Region = BodyRegionKind.Neck,
            Chart = SkinAtlas.Neck,
            SegmentsU = TorsoRing,
            SegmentsV = 4,
            // Rays turn from the torso's top ring to the head's lowest, so both seams are met exactly
            // (the torso's top ring is where the level ray from its end meets the neck).
            Surface = (u, v) =>
            {
                var (o0, d0) = (Torso.End, Torso.RingDirection(u));
                var (o1, d1) = HeadRay(u, 0);
                var o = Vector3.Lerp(o0, o1, v);
                var d = Vector3.Normalize(Vector3.Lerp(d0, d1, v));
                return o + d * SurfaceMarch.Distance(core, o, d, Torso.Reach);
            },
            Inside = Vector3.Lerp(Torso.End, HeadCenter, 0.4f),
            Normal = CoreNormal,
            Weights = neckRamp.AsWeights(),
        });
        var headRamp = new BoneRamp((0, headKey), (0.25f, sk.On("Head")));
        parts.Add(new SurfacePart
        {
            Name = "Head",
            Region = BodyRegionKind.Head,
            Chart = SkinAtlas.Head,
            SegmentsU = HeadRing,
            SegmentsV = HeadRows,
            RowAt = HeadRowSpacing,
            Surface = (u, v) => HeadAt(u, v),
            Inside = HeadCenter,
            Normal = CoreNormal,
            Weights = headRamp.AsWeights(),
        });
        parts.AddRange(FaceParts());
        foreach (var side in new[] { 1, -1 }) parts.AddRange(LegParts(side));
        foreach (var side in new[] { 1, -1 }) parts.AddRange(ArmParts(side));
        return parts;
    }

    // The upper chest near an arm follows that arm's shoulder bone a little, so raising an arm lifts the shoulder.
    private BoneWeight4 ShoulderBlend(BoneWeight4 w, float t, Vector3 p)
    {
        var lift = Smooth(0.78f, 0.92f, t) * Smooth(0.09f, 0.17f, MathF.Abs(p.X) / Shape.Width) * 0.6f;
        if (lift <= 0) return w;
        var s = p.X > 0 ? "L" : "R";
        var blended = BoneRamp.Blend(w, Skeleton.On($"Shoulder.{s}"), lift);
        // The deltoid goes with the arm it caps.
        var joint = p.X > 0 ? ShoulderJoint.L : ShoulderJoint.R;
        var cap = Smooth(0.09f * Shape.Limb, 0.03f * Shape.Limb, Vector3.Distance(p, DeltoidCenter(p.X > 0 ? 1 : -1))) * 0.7f;
        return cap > 0 ? BoneRamp.Blend(blended, Skeleton.On($"UpperArm.{s}"), cap) : blended;
    }

    // The outer hips and the seat follow the thigh a little, so a stride does not tear the hip from the leg.
    private BoneWeight4 HipBlend(BoneWeight4 w, float t, Vector3 p)
    {
        var share = Smooth(0.22f, 0.05f, t) * Smooth(0.04f, 0.12f, MathF.Abs(p.X) / (Shape.Width * Shape.Hips)) * 0.45f;
        if (share <= 0) return w;
        return BoneRamp.Blend(w, Skeleton.On(p.X > 0 ? "Thigh.L" : "Thigh.R"), share);
    }

    /// <summary>The eyeball radius.</summary>
    public float EyeRadius => 0.0125f * Shape.HeadSize * Shape.EyeSize;

    /// <summary>The middle of an eyeball (side +1 left, −1 right).</summary>
    public Vector3 EyeCenter(int side) => _eyes[side > 0 ? 0 : 1];

    private Vector3 FindEyeCenter(int side)
    {
        var eu = 0.5f + side * FaceLayout.EyeDu;
        return HeadAt(eu, FaceLayout.EyeV, false) - HeadNormal(eu, FaceLayout.EyeV) * EyeRadius * 1.15f;
    }

    private IEnumerable<SurfacePart> FaceParts()
    {
        var head = Skeleton.On("Head");
        var k = Shape.HeadSize;
        var eyeRadius = EyeRadius;
        foreach (var side in new[] { 1, -1 })
        {
            var center = EyeCenter(side);
            // The grid covers a 65° cap around the gaze; the rest of the ball is inside the head.
            var spread = MathF.Tan(65f * MathF.PI / 180f);
            yield return new SurfacePart
            {
                Name = side > 0 ? "Eye.L" : "Eye.R",
                Region = BodyRegionKind.Eye,
                Chart = SkinAtlas.Eye,
                SegmentsU = 8,
                SegmentsV = 8,
                Surface = (u, v) => center + eyeRadius * Vector3.Normalize(new Vector3((2 * u - 1) * spread, (2 * v - 1) * spread, 1)),
                Inside = center,
                Normal = p => Vector3.Normalize(p - center),
                Weights = (_, _, _) => head,
            };

            var earU = side > 0 ? FaceLayout.EarU : 1 - FaceLayout.EarU;
            var earBase = HeadAt(earU, FaceLayout.EarV) - HeadNormal(earU, FaceLayout.EarV) * 0.01f;
            var back = Shape.EarBack;
            var dir = Vector3.Normalize(new Vector3(side * 0.35f, 1 - back, -back));
            // Pointed ears narrow towards the tip; round ones keep their width and close late.
            var point = Shape.EarPoint;
            var ear = EarSurface(earBase, dir, side, k, point);
            yield return new SurfacePart
            {
                Name = side > 0 ? "Ear.L" : "Ear.R",
                Region = BodyRegionKind.Ear,
                Chart = side > 0 ? SkinAtlas.EarL : SkinAtlas.EarR,
                SegmentsU = 12,
                SegmentsV = 10,
                Surface = ear,
                Inside = earBase + dir * Shape.EarLength * k * 0.4f - new Vector3(side, 0, 0) * 0.004f * k,
                Weights = (_, _, _) => head,
            };

            if (!Shape.Tusks) continue;
            // Rooted in the jaw under the lower lip, wide at the mouth's corners, standing clear of the lips.
            var tu = 0.5f + side * 0.078f;
            var tuskBase = HeadAt(tu, FaceLayout.MouthV - 0.04f) - HeadNormal(tu, FaceLayout.MouthV - 0.04f) * 0.004f;
            // A tusk rises from the lower jaw in front of the upper lip and curves out and back as it tapers to a blunt point;
            // its section is an oval, flatter towards the lip.
            var length = 0.054f * k;
            var up = Vector3.Normalize(new Vector3(side * 0.15f, 1f, 0.5f));
            var outward = new Vector3(side, 0, 0);
            Func<float, Vector3> tuskPath = t => tuskBase + up * length * t + (outward * 0.4f - Vector3.UnitZ * 0.08f) * length * t * t;
            var tusk = Tube.Swept(tuskPath, outward, t => new CrossSection(0.0095f * k, 0.0078f * k, 0.0078f * k, 2.2f)
                .Scale((1 - 0.82f * MathF.Pow(t, 1.3f)) * Tube.CapEnd(t, 0.78f)));
            var half = SkinAtlas.Tusks.Width / 2;
            yield return new SurfacePart
            {
                Name = side > 0 ? "Tusk.L" : "Tusk.R",
                Region = BodyRegionKind.Tusk,
                Chart = new PixelRect(SkinAtlas.Tusks.X + (side > 0 ? 0 : half) + 4, SkinAtlas.Tusks.Y, half - 8, SkinAtlas.Tusks.Height),
                SegmentsU = 8,
                SegmentsV = 6,
                Surface = tusk,
                Inside = tuskPath(0.3f),
                Weights = (_, _, _) => head,
            };
        }
    }

    // An ear: a thin plate from its root on the head to its tip, cupped so its middle (the
    // bowl in front of the ear hole) lies deeper than its edges, with the rim (the helix)
    // rolled thicker on the outer face. u runs round the plate's edge (0.25 the outer face,
    // 0.5 its front edge), v from the root to the tip.
    private Func<float, float, Vector3> EarSurface(Vector3 root, Vector3 dir, int side, float k, float point)
    {
        var outer = Vector3.Normalize(new Vector3(side, 0, 0) + 0.3f * Vector3.UnitZ);
        var across = Vector3.Normalize(Vector3.Cross(dir, outer)) * side;
        outer = Vector3.Normalize(Vector3.Cross(across, dir)) * side;
        var length = Shape.EarLength * k;
        return (u, v) =>
        {
            var theta = u * MathF.Tau;
            var s = MathF.Sin(theta);
            var c = -MathF.Cos(theta);
            var cap = Tube.CapEnd(v, 0.55f - 0.25f * (1 - point)) * Tube.CapStart(v, 0.1f);
            var front = 0.02f * k * (1 - 0.55f * point * v) * cap;
            var back = 0.017f * k * (1 - 0.65f * point * v) * cap;
            var width = c > 0 ? front : back;
            var x = width * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 2f / 2.4f);
            var edge = width <= 1e-6f ? 1 : MathF.Min(1, MathF.Abs(x) / width);
            var thick = 0.0045f * k * cap;
            // The bowl is deepest a third of the way up and fades at root and tip.
            var bowl = 0.006f * k * MathF.Sin(MathF.PI * MathF.Min(1, v * 1.3f)) * (1 - edge * edge);
            var rim = s > 0 ? 0.0035f * k * cap * MathF.Pow(edge, 4) : 0;
            var off = across * x + outer * (thick * s + rim * s - bowl);
            return root + dir * length * v + off;
        };
    }

    private IEnumerable<SurfacePart> LegParts(int side)
    {
        var sk = Skeleton;
        var s = side > 0 ? "L" : "R";
        var leg = side > 0 ? LegL : LegR;
        var ankleKey = sk.Mix($"Shin.{s}", $"Foot.{s}", 0.3f);
        var legRamp = new BoneRamp((0, ankleKey), (0.12f, sk.On($"Shin.{s}")), (0.42f, sk.On($"Shin.{s}")), (0.54f, sk.On($"Thigh.{s}")),
            (0.85f, sk.On($"Thigh.{s}")), (1f, sk.Mix($"Thigh.{s}", "Hips", 0.5f)));
        yield return OnLimb($"Leg.{s}", BodyRegionKind.Leg, side > 0 ? SkinAtlas.LegL : SkinAtlas.LegR, leg, LegRing, 20, legRamp.AsWeights());
        var a = leg.Start;
        var fs = Shape.FootSize * MathF.Sqrt(Shape.Limb);
        var path = Tube.Bend(a, new Vector3(a.X, 0.045f * fs, a.Z + 0.01f), new Vector3(a.X + side * 0.002f, 0.03f * fs, a.Z + 0.185f * fs * Shape.Height));
        Func<Vector3, float> field = p => LegField(side, p);
        var footRamp = new BoneRamp((0, ankleKey), (0.3f, sk.On($"Foot.{s}")));
        yield return new SurfacePart
        {
            Name = $"Foot.{s}",
            Region = BodyRegionKind.Foot,
            Chart = side > 0 ? SkinAtlas.FootL : SkinAtlas.FootR,
            SegmentsU = LegRing,
            SegmentsV = 10,
            Surface = SweptOnField(path, Vector3.UnitX, field, 0.16f, 0.12f),
            Inside = path(0.5f),
            Normal = p => SurfaceMarch.Normal(field, p),
            Weights = footRamp.AsWeights(),
        };
    }

    // A surface on a field found by rays from a curved centre line, in rings that turn with it; the end closes in a dome.
    private static Func<float, float, Vector3> SweptOnField(Func<float, Vector3> center, Vector3 side, Func<Vector3, float> field, float endCap, float reach)
        => (u, v) =>
        {
            var at = MathF.Min(v, 1 - endCap);
            const float h = 1e-3f;
            var t = center(MathF.Min(at + h, 1)) - center(MathF.Max(at - h, 0));
            t = t.LengthSquared() < 1e-12f ? -Vector3.UnitY : Vector3.Normalize(t);
            var front = Vector3.Normalize(Vector3.Cross(t, side));
            var theta = u * MathF.Tau;
            var ring = Vector3.Normalize(side * MathF.Sin(theta) - front * MathF.Cos(theta));
            var dir = ring;
            if (v > 1 - endCap)
            {
                var a = (1 - v) / endCap * MathF.PI / 2;
                dir = Vector3.Normalize(ring * MathF.Sin(a) + t * MathF.Cos(a));
            }
            var o = center(at);
            return o + dir * SurfaceMarch.Distance(field, o, dir, reach);
        };

    private IEnumerable<SurfacePart> ArmParts(int side)
    {
        var sk = Skeleton;
        var s = side > 0 ? "L" : "R";
        var (upper, fore, hand) = side > 0 ? (UpperArmL, ForearmL, HandL) : (UpperArmR, ForearmR, HandR);
        var elbowKey = sk.Mix($"UpperArm.{s}", $"Forearm.{s}", 0.5f);
        var wristKey = sk.Mix($"Forearm.{s}", $"Hand.{s}", 0.5f);
        var upperRamp = new BoneRamp((0, elbowKey), (0.25f, sk.On($"UpperArm.{s}")), (0.8f, sk.On($"UpperArm.{s}")), (1, sk.Mix($"UpperArm.{s}", $"Shoulder.{s}", 0.3f)));
        var foreRamp = new BoneRamp((0, wristKey), (0.25f, sk.On($"Forearm.{s}")), (0.75f, sk.On($"Forearm.{s}")), (1, elbowKey));
        var handRamp = new BoneRamp((0, wristKey), (0.15f, sk.On($"Hand.{s}")));
        var upperPart = OnLimb($"UpperArm.{s}", BodyRegionKind.UpperArm, side > 0 ? SkinAtlas.UpperArmL : SkinAtlas.UpperArmR, upper, ArmRing, 10, upperRamp.AsWeights());
        // Where the arm comes out from under the deltoid it shades as the shoulder does, so the line where the two meet does not show.
        var cap = DeltoidCenter(side);
        yield return new SurfacePart
        {
            Name = upperPart.Name,
            Region = upperPart.Region,
            Chart = upperPart.Chart,
            SegmentsU = upperPart.SegmentsU,
            SegmentsV = upperPart.SegmentsV,
            Surface = upperPart.Surface,
            Inside = upperPart.Inside,
            Weights = upperPart.Weights,
            Normal = p =>
            {
                var own = upper.NormalAt(p);
                var t = Smooth(0.1f * Shape.Limb, 0.04f * Shape.Limb, Vector3.Distance(p, cap));
                return t <= 0 ? own : Vector3.Normalize(Vector3.Lerp(own, CoreNormal(p), t));
            },
        };
        yield return OnLimb($"Forearm.{s}", BodyRegionKind.Forearm, side > 0 ? SkinAtlas.ForearmL : SkinAtlas.ForearmR, fore, ArmRing, 8, foreRamp.AsWeights());
        yield return OnLimb($"Hand.{s}", BodyRegionKind.Palm, side > 0 ? SkinAtlas.HandL : SkinAtlas.HandR, hand, HandRing, HandRows, handRamp.AsWeights(), TipRows(hand));
        var a = Arms(side);
        var handBone = (Func<float, float, Vector3, BoneWeight4>)((_, _, _) => sk.On($"Hand.{s}"));
        var (root, _, _, tip) = a.ThumbJoints();
        var thumbDir = Vector3.Normalize(tip - root);
        var thumbSide = Vector3.Normalize(Vector3.Cross(thumbDir, a.Out));
        var thumb = Limb.OnField(root, tip + thumbDir * 0.009f * a.HandScale, thumbSide, Vector3.Normalize(Vector3.Cross(thumbSide, thumbDir)),
            p => ThumbField(side, p), 0.1f, 0.16f, 0.04f * a.HandScale);
        yield return OnLimb($"Thumb.{s}", BodyRegionKind.Finger, side > 0 ? SkinAtlas.ThumbL : SkinAtlas.ThumbR, thumb, FingerRing, FingerRows, handBone, TipRows(thumb));
        var (_, indexTip) = a.FingerJoints(0);
        var knuckle = a.Knuckle(0);
        var indexDir = Vector3.Normalize(indexTip - knuckle);
        // The finger starts inside the palm with a closed end, so no open ring shows at the knuckle.
        var index = Limb.OnField(knuckle - indexDir * 0.014f * a.HandScale, indexTip + indexDir * a.FingerRadius(0) * 0.8f, Vector3.UnitZ,
            Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, indexDir)), p => FingerField(side, 0, p), 0.12f, 0.16f, 0.03f * a.HandScale);
        yield return OnLimb($"Index.{s}", BodyRegionKind.Finger, side > 0 ? SkinAtlas.IndexL : SkinAtlas.IndexR, index, FingerRing, FingerRows, handBone, TipRows(index));
    }

    // A finger's grid crowds its rows into the dome that closes its tip, so the tip is round,
    // not a cone drawn by the last two rings.
    private static Func<float, float> TipRows(Limb finger) => RowSpacing.Dense(1 - finger.EndCap * 0.4f, finger.EndCap * 0.8f, 4f);

    private List<SurfacePart> MakeRobe(string name, float hemY, PixelRect chart, int rows)
    {
        var sk = Skeleton;
        var topV = 0.36f;
        var topY = TorsoY(topV);
        var top = Torso.Section(topV);
        var w = Shape.Width * MathF.Max(1, Shape.Hips) * MathF.Max(1, Shape.Limb * 0.9f);
        var spanY = topY - hemY;
        // Radii by drop below the waist: they grow to clear the hips, the seat and both legs.
        var sideP = new Profile(0, top.Side + 0.014f, 0.12f, 0.17f * w, 0.35f, 0.19f * w, 0.7f, 0.21f * w, 1f, (0.215f + 0.05f * spanY) * w);
        var frontP = new Profile(0, top.Front + 0.014f, 0.15f, 0.105f * Shape.Depth, 0.5f, 0.13f * w, 1f, (0.14f + 0.07f * spanY) * w);
        var backP = new Profile(0, top.Back + 0.014f, 0.15f, 0.125f * Shape.Depth, 0.35f, 0.135f * Shape.Depth, 1f, (0.14f + 0.09f * spanY) * w);
        Vector3 At(float u, float v, float inset)
        {
            var y = hemY + v * spanY;
            var drop = topY - y;
            var across = drop / 0.5f;
            var sec = new CrossSection(sideP[across], frontP[across], backP[across], 2.2f);
            var offset = sec.Offset(u, Vector3.UnitX, Vector3.UnitZ);
            var radial = Vector3.Normalize(offset);
            return new Vector3(0, y, 0) + offset + radial * (RobeFold(u, drop) - inset);
        }
        BoneWeight4 Weights(float u, float v, Vector3 p)
        {
            var depth = Math.Clamp((topY - p.Y) / 0.45f, 0, 1);
            var left = Smooth(-0.06f, 0.06f, p.X);
            Span<int> bones = stackalloc int[] { sk.IndexOf("Hips"), sk.IndexOf("Thigh.L"), sk.IndexOf("Thigh.R") };
            Span<float> weights = stackalloc float[] { 1 - 0.75f * depth, 0.75f * depth * left, 0.75f * depth * (1 - left) };
            return BoneRamp.FromLists(bones, weights);
        }
        // The hem turns in: a band inside the skirt's last few centimetres that meets the outside
        // at the hem's very edge, so the edge has a thickness and the skirt's inside is not seen through.
        var hemBand = MathF.Min(0.3f, 0.05f / spanY);
        return new List<SurfacePart>
        {
            new()
            {
                Name = name, Region = BodyRegionKind.Robe, Chart = chart, SegmentsU = RobeRing, SegmentsV = rows,
                Surface = (u, v) => At(u, v, 0), Inside = new Vector3(0, (topY + hemY) / 2, 0), Weights = Weights,
            },
            new()
            {
                Name = name + "Hem", Region = BodyRegionKind.Robe, Chart = chart, SegmentsU = RobeRing, SegmentsV = 2,
                Surface = (u, v) => At(u, v * hemBand, 0.006f * Smooth(0, 0.35f, v)),
                FrontDirection = (u, v) => new Vector3(0, At(u, v * hemBand, 0).Y, 0) - At(u, v * hemBand, 0),
                Weights = (u, v, p) => Weights(u, v * hemBand, p),
            },
        };
    }

    private const int RobeRing = 48;

    // The folds a skirt falls in below its waist, in metres out from its plain outline: a
    // dozen soft folds, each a little different, that deepen as the cloth falls (drop, in
    // metres below the waist), and fine gathers just under the waist.
    private static float RobeFold(float u, float drop)
    {
        var theta = u * MathF.Tau;
        var warped = theta + 0.12f * MathF.Sin(2 * theta + 0.7f) + 0.05f * MathF.Sin(5 * theta + 2.1f);
        var depth = 0.026f * Smooth(0.03f, 0.7f, drop) * (0.75f + 0.25f * MathF.Sin(7 * theta + 2f));
        var gathers = 0.004f * Smooth(0.2f, 0.02f, drop) * Smooth(0f, 0.03f, drop);
        return depth * MathF.Cos(12 * warped) + gathers * MathF.Cos(28 * theta);
    }

    private List<SurfacePart> MakeCloak()
    {
        var sk = Skeleton;
        var h = Shape.Height;
        var w = Shape.Width * Shape.Shoulders;
        var topY = Level(1.45f);
        var hemY = Level(0.3f);
        var limbBulk = MathF.Max(1, Shape.Limb);
        Vector3 Drape(float u, float v, float inset)
        {
            // v = 0 at the hem, 1 at the shoulders; u = 0 the right front edge, 1 the left one.
            var fall = 1 - v;
            var spread = (105f - 38f * Smooth(0, 0.35f, fall)) * MathF.PI / 180f;
            var psi = (2 * u - 1) * spread;
            var rx = (0.2f + 0.1f * Smooth(0, 0.5f, fall)) * w * limbBulk + 0.02f;
            var rz = (0.1f + 0.1f * Smooth(0, 0.6f, fall)) * Shape.Depth * limbBulk + 0.03f;
            var y = hemY + v * (topY - hemY);
            var dropBack = 0.04f * Smooth(0.1f, 0.7f, fall);
            var radial = new Vector3(MathF.Sin(psi), 0, -MathF.Cos(psi));
            return new Vector3(MathF.Sin(psi) * rx, y, -MathF.Cos(psi) * rz - dropBack) + radial * (CloakFold(u, fall) - inset);
        }
        BoneWeight4 Weights(float u, float v, Vector3 p)
        {
            var ramp = new BoneRamp((0, sk.On("Hips")), (0.35f, sk.On("Spine")), (0.7f, sk.On("Chest")));
            var wgt = ramp.At(v);
            var edge = Smooth(0.55f, 0.95f, MathF.Abs(2 * u - 1)) * Smooth(0.8f, 1f, v) * 0.6f;
            return edge > 0 ? BoneRamp.Blend(wgt, sk.On(p.X > 0 ? "Shoulder.L" : "Shoulder.R"), edge) : wgt;
        }
        Vector3 Outward(float u, float v) => Drape(u, v, 0) - new Vector3(0, Drape(u, v, 0).Y, 0.02f);
        const float thick = 0.006f;
        // The edges close the two layers: a strip along the hem and one down each front edge,
        // so the cloak has a thickness wherever it ends.
        // The strips take the cloth's colour from a few pixels near the chart's corner.
        SurfacePart Edge(string name, Func<float, (float U, float V)> along, int segments, Func<float, Vector3> facing) => new()
        {
            Name = name,
            Region = BodyRegionKind.Cloak,
            Chart = new PixelRect(SkinAtlas.Cloak.X + 4, SkinAtlas.Cloak.Y + 4, 4, 4),
            TextureSize = SkinAtlas.CloakSize,
            SegmentsU = segments,
            SegmentsV = 1,
            Surface = (t, w) => { var (u, v) = along(t); return Drape(u, v, thick * w); },
            FrontDirection = (t, _) => facing(t),
            Weights = (t, w, p) => { var (u, v) = along(t); return Weights(u, v, p); },
        };
        return new List<SurfacePart>
        {
            new()
            {
                Name = "Cloak", Region = BodyRegionKind.Cloak, Chart = SkinAtlas.Cloak, TextureSize = SkinAtlas.CloakSize,
                SegmentsU = CloakColumns, SegmentsV = CloakRows, Surface = (u, v) => Drape(u, v, 0), FrontDirection = Outward, Weights = Weights,
            },
            new()
            {
                Name = "CloakLining", Region = BodyRegionKind.Cloak, Chart = SkinAtlas.Cloak, TextureSize = SkinAtlas.CloakSize,
                SegmentsU = CloakColumns, SegmentsV = CloakRows, Surface = (u, v) => Drape(u, v, thick), FrontDirection = (u, v) => -Outward(u, v), Weights = Weights,
            },
            Edge("CloakHem", t => (t, 0), CloakColumns, _ => -Vector3.UnitY),
            Edge("CloakEdge", t => (0, t), CloakRows, t => Drape(0, t, 0) - Drape(0.03f, t, 0)),
            Edge("CloakEdge", t => (1, t), CloakRows, t => Drape(1, t, 0) - Drape(0.97f, t, 0)),
        };
    }

    private const int CloakColumns = 30;
    private const int CloakRows = 14;

    // The folds a cloak falls in, in metres out from its plain drape: about nine across its
    // width, each a little different, nothing at the shoulders and deepest at the hem (fall 1).
    private static float CloakFold(float u, float fall)
    {
        var x = u * 9 * MathF.Tau + 0.5f * MathF.Sin(u * 11 + 0.4f);
        var depth = 0.028f * Smooth(0.05f, 0.85f, fall) * (0.7f + 0.3f * MathF.Sin(u * 23 + 1.7f));
        return depth * MathF.Cos(x);
    }
}
