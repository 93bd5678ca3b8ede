using System.Numerics;
using Engine.Rendering;
using Tavrel.Content.Atlas;
using Tavrel.Content.Geometry;

namespace Tavrel.Content.Characters;

// The body's surface parts: torso, neck and head as one welded skin; limbs, hands and
// feet; the face's eyes, ears and tusks; the robes and the cloak.
public sealed partial class BodyModel
{
    private const int TorsoRing = 48;
    private const int LegRing = 20;
    private const int ArmRing = 16;

    private static float Gauss(float x) => MathF.Exp(-x * x);

    private static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>The head's surface at chart (u, v), with or without the eye sockets (eyes sit on the undented surface).</summary>
    public Vector3 HeadAt(float u, float v, bool sockets = true, float grow = 0)
    {
        var s = Shape;
        var k = s.HeadSize;
        var theta = MathF.Tau * FaceLayout.TurnOf(u);
        var phi = FaceLayout.LatitudeOf(v);
        var phiDeg = phi * 180f / MathF.PI;
        var sx = MathF.Cos(phi) * MathF.Sin(theta);
        var sy = MathF.Sin(phi);
        var sz = -MathF.Cos(phi) * MathF.Cos(theta);
        // The jaw narrows the lower face only; the nape keeps the skull's width so the neck stays round.
        var jaw = 1 + (s.Jaw - 1) * Smooth(0, -50, phiDeg) * Smooth(-0.2f, 0.4f, sz);
        var underChin = phiDeg < -35 ? 0.5f + 0.5f * Smooth(-55, -35, phiDeg) : 1f;
        var p = new Vector3(0.082f * k * jaw * sx, 0.108f * k * sy, (sz > 0 ? 0.098f * k * underChin : 0.105f * k) * sz);
        var n = Vector3.Normalize(p + new Vector3(0, 0, 1e-6f));
        var du = u - 0.5f;
        var adu = MathF.Abs(du);
        var d = 0f;
        d += s.Chin * 0.013f * Gauss(du / 0.1f) * Gauss((v - FaceLayout.ChinV) / 0.06f);
        var ridge = v > FaceLayout.NoseV ? Smooth(0.44f, FaceLayout.NoseV, v) : Gauss((v - FaceLayout.NoseV) / 0.02f);
        d += s.Nose * 0.022f * Gauss(du / 0.024f) * ridge;
        d += 0.006f * Gauss((adu - 0.032f) / 0.016f) * Gauss((v - 0.3f) / 0.022f);
        if (sockets) d -= 0.009f * Gauss((adu - FaceLayout.EyeDu) / 0.04f) * Gauss((v - FaceLayout.EyeV) / 0.035f);
        d += s.Brow * 0.008f * Gauss((adu - 0.1f) / 0.06f) * Gauss((v - FaceLayout.BrowV) / 0.028f);
        d += 0.006f * Gauss((adu - 0.15f) / 0.045f) * Gauss((v - 0.34f) / 0.05f);
        d += 0.005f * Gauss(du / 0.045f) * Gauss((v - FaceLayout.MouthV) / 0.022f);
        return HeadCenter + p + n * (d * k + grow);
    }

    /// <summary>The outward direction of the head at chart (u, v).</summary>
    public Vector3 HeadNormal(float u, float v) => Vector3.Normalize(HeadAt(u, v, false) - HeadCenter);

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
            Weights = (u, v, p) => ShoulderBlend(torsoWeights.At(v0 + (v1 - v0) * v), v0 + (v1 - v0) * v, p),
        };
        parts.Add(TorsoPart("Pelvis", BodyRegionKind.Pelvis, SkinAtlas.Pelvis, 0, 0.3f, 10));
        parts.Add(TorsoPart("Waist", BodyRegionKind.Waist, SkinAtlas.Waist, 0.3f, 0.42f, 4));
        parts.Add(TorsoPart("Chest", BodyRegionKind.Chest, SkinAtlas.Chest, 0.42f, 1f, 16));

        var neckKey = sk.Mix("Chest", "Neck", 0.3f);
        var headKey = sk.Mix("Neck", "Head", 0.6f);
        var neckRamp = new BoneRamp((0, neckKey), (0.5f, sk.On("Neck")), (1, headKey));
        parts.Add(new SurfacePart
        {
            Name = "Neck",
            Region = BodyRegionKind.Neck,
            Chart = SkinAtlas.Neck,
            SegmentsU = TorsoRing,
            SegmentsV = 5,
            Surface = (u, v) => Vector3.Lerp(Torso.At(u, 1), HeadAt(u, 0), v),
            Inside = Vector3.Lerp(Torso.End, HeadCenter, 0.4f),
            Weights = neckRamp.AsWeights(),
        });
        var headRamp = new BoneRamp((0, headKey), (0.25f, sk.On("Head")));
        parts.Add(new SurfacePart
        {
            Name = "Head",
            Region = BodyRegionKind.Head,
            Chart = SkinAtlas.Head,
            SegmentsU = TorsoRing,
            SegmentsV = 32,
            Surface = (u, v) => HeadAt(u, v),
            Inside = HeadCenter,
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
        var shoulder = Skeleton.On(p.X > 0 ? "Shoulder.L" : "Shoulder.R");
        return BoneRamp.Blend(w, shoulder, lift);
    }

    /// <summary>The eyeball radius.</summary>
    public float EyeRadius => 0.0125f * Shape.HeadSize;

    /// <summary>The middle of an eyeball (side +1 left, −1 right).</summary>
    public Vector3 EyeCenter(int side)
    {
        var eu = 0.5f + side * FaceLayout.EyeDu;
        return HeadAt(eu, FaceLayout.EyeV, false) - HeadNormal(eu, FaceLayout.EyeV) * EyeRadius * 0.85f;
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
                SegmentsU = 10,
                SegmentsV = 10,
                Surface = (u, v) => center + eyeRadius * Vector3.Normalize(new Vector3((2 * u - 1) * spread, (2 * v - 1) * spread, 1)),
                Inside = center,
                Weights = (_, _, _) => head,
            };

            var earU = side > 0 ? FaceLayout.EarU : 1 - FaceLayout.EarU;
            var earBase = HeadAt(earU, FaceLayout.EarV) - HeadNormal(earU, FaceLayout.EarV) * 0.008f;
            var back = Shape.EarBack;
            var dir = Vector3.Normalize(new Vector3(side * 0.35f, 1 - back, -back));
            // Pointed ears narrow towards the tip; round ones keep their width and close late.
            var point = Shape.EarPoint;
            var ear = new Limb(earBase, earBase + dir * Shape.EarLength * k, new Vector3(side, 0, 0),
                Vector3.Normalize(Vector3.Cross(dir, new Vector3(side, 0, 0))) * side,
                v => new CrossSection(0.006f * k, 0.02f * k * (1 - 0.55f * point * v), 0.017f * k * (1 - 0.65f * point * v))
                    .Scale(Tube.CapEnd(v, 0.55f - 0.25f * (1 - point)) * Tube.CapStart(v, 0.1f)));
            yield return new SurfacePart
            {
                Name = side > 0 ? "Ear.L" : "Ear.R",
                Region = BodyRegionKind.Ear,
                Chart = side > 0 ? SkinAtlas.EarL : SkinAtlas.EarR,
                SegmentsU = 10,
                SegmentsV = 10,
                Surface = ear.At,
                Inside = ear.Center(0.4f),
                Weights = (_, _, _) => head,
            };

            if (!Shape.Tusks) continue;
            var tu = 0.5f + side * 0.048f;
            var tuskBase = HeadAt(tu, 0.19f) - HeadNormal(tu, 0.19f) * 0.004f;
            var tuskDir = Vector3.Normalize(new Vector3(side * 0.25f, 1f, 0.35f));
            var tusk = new Limb(tuskBase, tuskBase + tuskDir * 0.04f * k, new Vector3(side, 0, 0), Vector3.UnitZ,
                v => new CrossSection(0.008f * k, 0.008f * k, 0.008f * k).Scale((1 - v * 0.9f) * Tube.CapEnd(v, 0.75f)));
            var half = SkinAtlas.Tusks.Width / 2;
            yield return new SurfacePart
            {
                Name = side > 0 ? "Tusk.L" : "Tusk.R",
                Region = BodyRegionKind.Tusk,
                Chart = new PixelRect(SkinAtlas.Tusks.X + (side > 0 ? 0 : half) + 4, SkinAtlas.Tusks.Y, half - 8, SkinAtlas.Tusks.Height),
                SegmentsU = 8,
                SegmentsV = 6,
                Surface = tusk.At,
                Inside = tusk.Center(0.3f),
                Weights = (_, _, _) => head,
            };
        }
    }

    private IEnumerable<SurfacePart> LegParts(int side)
    {
        var sk = Skeleton;
        var s = side > 0 ? "L" : "R";
        var leg = side > 0 ? LegL : LegR;
        var ankleKey = sk.Mix($"Shin.{s}", $"Foot.{s}", 0.3f);
        var legRamp = new BoneRamp((0, ankleKey), (0.12f, sk.On($"Shin.{s}")), (0.42f, sk.On($"Shin.{s}")), (0.54f, sk.On($"Thigh.{s}")),
            (0.85f, sk.On($"Thigh.{s}")), (1f, sk.Mix($"Thigh.{s}", "Hips", 0.5f)));
        yield return new SurfacePart
        {
            Name = $"Leg.{s}",
            Region = BodyRegionKind.Leg,
            Chart = side > 0 ? SkinAtlas.LegL : SkinAtlas.LegR,
            SegmentsU = LegRing,
            SegmentsV = 24,
            Surface = leg.At,
            Inside = leg.Center(0.5f),
            Weights = legRamp.AsWeights(),
        };
        var h = Shape.Height;
        var l = Shape.Limb;
        var a = leg.Start;
        var path = Tube.Bend(a, new Vector3(a.X, Level(0.03f), a.Z), new Vector3(a.X, Level(0.04f), 0.165f * h * Shape.FootSize));
        var ankle = leg.Section(0);
        var sideP = new Profile(0, ankle.Side, 0.25f, 0.042f * l, 0.6f, 0.045f * l, 0.9f, 0.04f * l);
        var topP = new Profile(0, ankle.Front, 0.25f, 0.05f * l, 0.6f, 0.03f * l, 0.9f, 0.022f * l);
        var soleP = new Profile(0, ankle.Back, 0.25f, 0.035f * l, 0.6f, 0.022f * l, 0.9f, 0.018f * l);
        var footRamp = new BoneRamp((0, ankleKey), (0.3f, sk.On($"Foot.{s}")));
        yield return new SurfacePart
        {
            Name = $"Foot.{s}",
            Region = BodyRegionKind.Foot,
            Chart = side > 0 ? SkinAtlas.FootL : SkinAtlas.FootR,
            SegmentsU = LegRing,
            SegmentsV = 12,
            Surface = Tube.Swept(path, Vector3.UnitX, v => new CrossSection(sideP[v], topP[v], soleP[v], v < 0.1f ? 2f : 2.5f).Scale(Tube.CapEnd(v, 0.85f))),
            Inside = path(0.5f),
            Weights = footRamp.AsWeights(),
        };
    }

    private IEnumerable<SurfacePart> ArmParts(int side)
    {
        var sk = Skeleton;
        var s = side > 0 ? "L" : "R";
        var (upper, fore, hand) = side > 0 ? (UpperArmL, ForearmL, HandL) : (UpperArmR, ForearmR, HandR);
        var elbowKey = sk.Mix($"UpperArm.{s}", $"Forearm.{s}", 0.5f);
        var wristKey = sk.Mix($"Forearm.{s}", $"Hand.{s}", 0.5f);
        var upperRamp = new BoneRamp((0, elbowKey), (0.25f, sk.On($"UpperArm.{s}")), (0.8f, sk.On($"UpperArm.{s}")), (1, sk.Mix($"UpperArm.{s}", $"Shoulder.{s}", 0.3f)));
        var foreRamp = new BoneRamp((0, wristKey), (0.25f, sk.On($"Forearm.{s}")), (0.75f, sk.On($"Forearm.{s}")), (1, elbowKey));
        var handRamp = new BoneRamp((0, wristKey), (0.25f, sk.On($"Hand.{s}")));
        yield return new SurfacePart
        {
            Name = $"UpperArm.{s}",
            Region = BodyRegionKind.UpperArm,
            Chart = side > 0 ? SkinAtlas.UpperArmL : SkinAtlas.UpperArmR,
            SegmentsU = ArmRing,
            SegmentsV = 12,
            Surface = upper.At,
            Inside = upper.Center(0.5f),
            Weights = upperRamp.AsWeights(),
        };
        yield return new SurfacePart
        {
            Name = $"Forearm.{s}",
            Region = BodyRegionKind.Forearm,
            Chart = side > 0 ? SkinAtlas.ForearmL : SkinAtlas.ForearmR,
            SegmentsU = ArmRing,
            SegmentsV = 10,
            Surface = fore.At,
            Inside = fore.Center(0.5f),
            Weights = foreRamp.AsWeights(),
        };
        yield return new SurfacePart
        {
            Name = $"Hand.{s}",
            Region = BodyRegionKind.Palm,
            Chart = side > 0 ? SkinAtlas.HandL : SkinAtlas.HandR,
            SegmentsU = ArmRing,
            SegmentsV = 10,
            Surface = hand.At,
            Inside = hand.Center(0.4f),
            Weights = handRamp.AsWeights(),
        };
        var l = Shape.Limb;
        var root = hand.Center(0.2f) + Vector3.UnitZ * 0.022f * l;
        var dir = Vector3.Normalize(hand.Axis * 0.6f + Vector3.UnitZ * 0.55f - hand.Side * 0.15f);
        var thumb = new Limb(root, root + dir * 0.065f * Shape.Height, hand.Side, Vector3.Normalize(Vector3.Cross(dir, hand.Side)),
            v => new CrossSection(0.011f * l, 0.012f * l, 0.011f * l).Scale(Tube.CapEnd(v, 0.7f) * Tube.CapStart(v, 0.2f)));
        yield return new SurfacePart
        {
            Name = $"Thumb.{s}",
            Region = BodyRegionKind.Finger,
            Chart = side > 0 ? SkinAtlas.ThumbL : SkinAtlas.ThumbR,
            SegmentsU = 8,
            SegmentsV = 6,
            Surface = thumb.At,
            Inside = thumb.Center(0.5f),
            Weights = (_, _, _) => sk.On($"Hand.{s}"),
        };
    }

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
        Vector3 At(float u, float v)
        {
            var across = (topY - (hemY + v * spanY)) / 0.5f;
            var sec = new CrossSection(sideP[across], frontP[across], backP[across], 2.2f);
            return new Vector3(0, hemY + v * spanY, 0) + sec.Offset(u, Vector3.UnitX, Vector3.UnitZ);
        }
        BoneWeight4 Weights(float u, float v, Vector3 p)
        {
            var depth = Math.Clamp((topY - p.Y) / 0.45f, 0, 1);
            var left = Smooth(-0.06f, 0.06f, p.X);
            Span<int> bones = stackalloc int[] { sk.IndexOf("Hips"), sk.IndexOf("Thigh.L"), sk.IndexOf("Thigh.R") };
            Span<float> weights = stackalloc float[] { 1 - 0.75f * depth, 0.75f * depth * left, 0.75f * depth * (1 - left) };
            return BoneRamp.FromLists(bones, weights);
        }
        return new List<SurfacePart>
        {
            new()
            {
                Name = name, Region = BodyRegionKind.Robe, Chart = chart, SegmentsU = 40, SegmentsV = rows,
                Surface = At, Inside = new Vector3(0, (topY + hemY) / 2, 0), Weights = Weights,
            },
        };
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
            var ripple = 0.008f * MathF.Sin(psi * 7) * fall;
            var radial = new Vector3(MathF.Sin(psi), 0, -MathF.Cos(psi));
            return new Vector3(MathF.Sin(psi) * rx, y, -MathF.Cos(psi) * rz - dropBack) + radial * (ripple - inset);
        }
        BoneWeight4 Weights(float u, float v, Vector3 p)
        {
            var ramp = new BoneRamp((0, sk.On("Hips")), (0.35f, sk.On("Spine")), (0.7f, sk.On("Chest")));
            var wgt = ramp.At(v);
            var edge = Smooth(0.55f, 0.95f, MathF.Abs(2 * u - 1)) * Smooth(0.8f, 1f, v) * 0.6f;
            return edge > 0 ? BoneRamp.Blend(wgt, sk.On(p.X > 0 ? "Shoulder.L" : "Shoulder.R"), edge) : wgt;
        }
        Vector3 Outward(float u, float v) => Drape(u, v, 0) - new Vector3(0, Drape(u, v, 0).Y, 0.02f);
        return new List<SurfacePart>
        {
            new()
            {
                Name = "Cloak", Region = BodyRegionKind.Cloak, Chart = SkinAtlas.Cloak, TextureSize = SkinAtlas.CloakSize,
                SegmentsU = 24, SegmentsV = 20, Surface = (u, v) => Drape(u, v, 0), FrontDirection = Outward, Weights = Weights,
            },
            new()
            {
                Name = "CloakLining", Region = BodyRegionKind.Cloak, Chart = SkinAtlas.Cloak, TextureSize = SkinAtlas.CloakSize,
                SegmentsU = 24, SegmentsV = 20, Surface = (u, v) => Drape(u, v, 0.006f), FrontDirection = (u, v) => -Outward(u, v), Weights = Weights,
            },
        };
    }
}
