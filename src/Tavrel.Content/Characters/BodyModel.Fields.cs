using System.Numerics;
using Tavrel.Content.Geometry;

namespace Tavrel.Content.Characters;

// The body's signed-distance fields: smooth unions of shaped primitives per body group.
// The torso, neck and head share one field (the core) so their seams shade alike; each
// arm (with its palm and three joined fingers), each leg (with its foot), the index
// fingers and thumbs have their own.
public sealed partial class BodyModel
{
    private float M => Shape.Muscle;

    // The torso's own field: pelvis, glutes, belly, ribcage, chest, bust, shoulder girdle and neck base.
    private float TorsoField(Vector3 p)
    {
        var s = Shape;
        var w = s.Width;
        var d = s.Depth;
        var hips = w * s.Hips;
        var waist = w * s.Waist;
        var chest = w * (0.5f + 0.5f * s.Shoulders);
        var up = s.Height * s.TorsoLength;
        var f = Sdf.Ellipsoid(p, new Vector3(0, Level(0.935f), -0.01f * d), new Vector3(0.15f * hips, 0.105f * up, 0.098f * d));
        foreach (var x in new[] { 1f, -1f })
        {
            f = Sdf.SMin(f, Sdf.Ellipsoid(p, new Vector3(x * 0.062f * hips, Level(0.9f), -0.045f * d), new Vector3(0.075f * hips, 0.085f * up, 0.07f * d)), 0.04f);
            // The lats widen the back under the arms: the heroic V.
            f = Sdf.SMin(f, Sdf.Ellipsoid(p, new Vector3(x * 0.1f * chest, Level(1.24f), -0.025f * d), new Vector3(0.055f * chest, 0.12f * up, 0.07f * d) * (0.7f + 0.45f * M)), 0.06f);
            // The thigh's top, a little inside the leg's own, so the hip flows into the leg.
            var hip = x > 0 ? HipJoint.L : HipJoint.R;
            f = Sdf.SMin(f, Sdf.RoundCone(p, hip + new Vector3(0, 0.02f, 0), hip - new Vector3(0, 0.12f * s.Height, 0), 0.074f * s.Limb * MathF.Sqrt(s.Hips), 0.066f * s.Limb), 0.05f);
        }
        f = Sdf.SMin(f, Sdf.Ellipsoid(p, new Vector3(0, Level(1.08f), 0.002f), new Vector3(0.13f * waist, 0.13f * up, 0.08f * d * (0.7f + 0.3f * s.Waist))), 0.08f);
        // Obliques fill the waist's sides, so a man's flank runs straight from ribs to hips.
        foreach (var x in new[] { 1f, -1f })
            f = Sdf.SMin(f, Sdf.Ellipsoid(p, new Vector3(x * 0.08f * waist, Level(1.07f), -0.005f), new Vector3(0.05f * waist, 0.1f * up, 0.065f * d)), 0.06f);
        f = Sdf.SMin(f, Sdf.Ellipsoid(p, new Vector3(0, Level(1.29f), -0.008f * d), new Vector3(0.155f * chest, 0.16f * up, 0.1f * d)), 0.08f);
        var pec = 0.5f + 0.5f * M;
        foreach (var x in new[] { 1f, -1f })
        {
            f = Sdf.SMin(f, Sdf.Ellipsoid(p, new Vector3(x * 0.068f * chest, Level(1.345f), 0.052f * d), new Vector3(0.085f * chest, 0.048f * up, 0.03f * d * pec)), 0.05f);
            if (s.Bust > 0)
                f = Sdf.SMin(f, Sdf.Ellipsoid(p, new Vector3(x * 0.068f * w, Level(1.265f), 0.06f * d), new Vector3(0.058f, 0.056f, 0.05f) * s.Bust), 0.035f);
            // Shoulder blades and the slope of the trapezius to the shoulder.
            f = Sdf.SMin(f, Sdf.Ellipsoid(p, new Vector3(x * 0.075f * chest, Level(1.33f), -0.06f * d), new Vector3(0.07f * chest, 0.09f * up, 0.045f * d)), 0.05f);
            var joint = x > 0 ? ShoulderJoint.L : ShoulderJoint.R;
            var arm = Arms((int)x);
            // It slopes from high on the neck's side down to the top of the shoulder, so the
            // shoulders fall away from the neck instead of standing out as a shelf; a heavy
            // build's is thicker, a woman's slighter.
            var trap = 0.032f * MathF.Sqrt(s.Neck) * (0.8f + 0.4f * M);
            var trapEnd = joint + new Vector3(-x * 0.04f, 0.004f - 0.02f * s.Limb, -0.012f);
            f = Sdf.SMin(f, Sdf.RoundCone(p, new Vector3(x * 0.03f, Level(1.47f) + 0.012f - trap, -0.026f * d), trapEnd, trap, 0.03f * s.Limb), 0.05f);
            // The deltoid caps the shoulder, its top a little over the joint and its fullest part
            // below it, melted into the trapezius so the line from the neck rounds over the cap.
            f = Sdf.SMin(f, Sdf.Ellipsoid(p, DeltoidCenter((int)x), arm.Out, arm.Down, DeltoidRadii), 0.07f);
        }
        return f;
    }

    // Heavy arms get a thicker cap, not a much longer one: it still ends well above the elbow.
    private Vector3 DeltoidRadii => new Vector3(0.05f * Shape.Limb, 0.07f * MathF.Pow(Shape.Limb, 0.7f), 0.056f * Shape.Limb) * (0.85f + 0.25f * M);

    // The deltoid's middle: its top 1.2 cm over the joint, so it reaches down a third of the upper arm.
    private Vector3 DeltoidCenter(int side)
    {
        var arm = Arms(side);
        return arm.Joint + arm.Out * 0.012f + arm.Down * (DeltoidRadii.Y - 0.012f);
    }

    private float NeckRadius => 0.061f * MathF.Pow(Shape.Limb, 0.3f) * Shape.Neck;

    // Where the neck enters the skull: under its back half, behind the jaw, so the throat
    // leaves room under the chin and the jaw's edge stands clear of the neck.
    private Vector3 NeckTop => HeadCenter + new Vector3(0, -0.045f, -0.03f) * Shape.HeadSize;

    // The neck column from inside the chest to inside the skull.
    private float NeckField(Vector3 p)
    {
        var r = NeckRadius;
        var f = Sdf.RoundCone(p, new Vector3(0, Level(1.42f), -0.015f), NeckTop, r * 1.1f, r * 0.92f);
        // The neck's front muscles run from behind the ears to the collar bones.
        foreach (var x in new[] { 1f, -1f })
            f = Sdf.SMin(f, Sdf.Capsule(p, new Vector3(x * 0.012f, Level(1.465f), 0.03f), HeadCenter + new Vector3(x * 0.046f, -0.035f, -0.035f) * Shape.HeadSize, 0.013f * Shape.Neck), 0.02f);
        return f;
    }

    /// <summary>A direction from the middle of the skull, by head chart (u, v).</summary>
    public static Vector3 FaceDirection(float u, float v)
    {
        var theta = MathF.Tau * FaceLayout.TurnOf(u);
        var phi = FaceLayout.LatitudeOf(v);
        return new Vector3(MathF.Cos(phi) * MathF.Sin(theta), MathF.Sin(phi), -MathF.Cos(phi) * MathF.Cos(theta));
    }

    // A point of the face: along the direction of chart (u, v), at a distance from the skull's middle (head units).
    private Vector3 FacePoint(float u, float v, float distance) => HeadCenter + FaceDirection(u, v) * distance * Shape.HeadSize;

    // The head, built as a sculptor blocks it in: the cranium; the mid-face under the eyes;
    // the lower jaw as a wedge with a flat underside, so its edge runs as a clear line from
    // the ear to the chin; the chin; cheekbones, brow ridge and eye sockets; the nose from
    // its own bridge, tip and wings; the lips. Features sit where the face chart puts them.
    private float HeadField(Vector3 p, bool sockets)
    {
        var s = Shape;
        var k = s.HeadSize;
        var c = HeadCenter;
        Vector3 At(float x, float y, float z) => c + new Vector3(x, y, z) * k;
        var jut = s.JawJut;
        var jaw = s.Jaw;
        // The cranium, its sides narrowing below the temples so the face, not the skull, makes the cheeks.
        var f = Sdf.Ellipsoid(p, At(0, 0.028f, -0.012f), new Vector3(0.075f, 0.086f, 0.097f) * k);
        // The mid-face: the cheeks and the upper jaw under the eyes.
        f = Sdf.SMin(f, Sdf.Ellipsoid(p, At(0, -0.024f, 0.022f + 0.01f * jut), new Vector3(0.061f * (0.85f + 0.15f * jaw), 0.048f, 0.064f + 0.004f * jut) * k), 0.035f * k);
        // The muzzle: the arch of the teeth under the upper lip.
        f = Sdf.SMin(f, Sdf.Ellipsoid(p, At(0, -0.042f, 0.037f + 0.012f * jut), new Vector3(0.037f, 0.026f, 0.044f) * k), 0.03f * k);
        // The lower jaw: a rounded mass cut flat underneath by the plane from the chin's
        // underside back to the jaw's angles below the ears.
        var chinY = -0.097f - 0.01f * jut - 0.012f * (s.Chin - 1);
        var chinZ = 0.068f + 0.02f * jut + 0.01f * (s.Chin - 1);
        var under = Vector3.Normalize(new Vector3(0, -(chinZ + 0.02f), -(0.028f + 0.008f * jut)));
        var mandible = Sdf.Ellipsoid(p, At(0, -0.058f - 0.006f * jut, 0.0f + 0.012f * jut), new Vector3(0.064f * jaw, 0.062f, 0.072f + 0.012f * jut) * k);
        mandible = Sdf.SMax(mandible, Vector3.Dot(p - At(0, chinY, chinZ), under), 0.012f * k);
        f = Sdf.SMin(f, mandible, 0.028f * k);
        // The chin's mound.
        var chin = At(0, chinY + 0.016f, chinZ + 0.002f);
        f = Sdf.SMin(f, Sdf.Ellipsoid(p, chin, new Vector3(0.021f * s.Chin, 0.016f, 0.014f) * k), 0.02f * k);
        foreach (var x in new[] { 1f, -1f })
        {
            var angle = At(x * 0.055f * jaw, -0.074f - 0.006f * jut, -0.02f);
            // The ramus rises from the angle towards the ear.
            f = Sdf.SMin(f, Sdf.Capsule(p, angle, At(x * 0.058f * jaw, -0.02f, -0.022f), 0.012f * k), 0.03f * k);
            // Cheekbones under the outer eye corners, sweeping back towards the ears.
            var bone = At(x * 0.043f, -0.008f + 0.01f * (s.Cheeks - 1), 0.056f);
            f = Sdf.SMin(f, Sdf.Ellipsoid(p, bone, new Vector3(0.018f, 0.0095f, 0.014f) * k * s.Cheeks), 0.022f * k);
            f = Sdf.SMin(f, Sdf.Capsule(p, bone, At(x * 0.058f, -0.006f, 0.012f), 0.007f * k * s.Cheeks), 0.022f * k);
        }
        // The brow ridge: from the root of the nose out over each eye, following the forehead.
        var brow = 0.3f + 0.7f * s.Brow;
        var glabella = At(0, 0.022f, 0.079f + 0.003f * s.Brow);
        foreach (var x in new[] { 1f, -1f })
        {
            var middle = At(x * 0.03f, 0.027f + 0.001f * s.Brow, 0.075f + 0.004f * s.Brow);
            var outer = At(x * 0.055f, 0.022f, 0.055f + 0.004f * s.Brow);
            f = Sdf.SMin(f, Sdf.Capsule(p, glabella, middle, 0.0065f * brow * k), 0.02f * k);
            f = Sdf.SMin(f, Sdf.RoundCone(p, middle, outer, 0.0065f * brow * k, 0.005f * brow * k), 0.02f * k);
        }
        // The nose, from its own centre: the bridge from between the eyes to the tip, the tip's
        // ball, the wings either side of it and the base that meets the upper lip.
        var nose = s.Nose;
        var nw = s.NoseWidth;
        var nasion = At(0, 0.012f, 0.083f);
        var tip = At(0, -0.02f - 0.002f * (nose - 1), 0.107f + 0.014f * (nose - 1) + 0.004f * jut);
        f = Sdf.SMin(f, Sdf.RoundCone(p, nasion, tip, 0.0075f * k * nw, 0.0095f * k * MathF.Sqrt(nw) * (0.8f + 0.2f * nose)), 0.012f * k);
        f = Sdf.SMin(f, Sdf.Sphere(p, tip + new Vector3(0, -0.001f, -0.002f) * k, 0.0115f * k * MathF.Sqrt(nw) * (0.85f + 0.15f * nose)), 0.006f * k);
        foreach (var x in new[] { 1f, -1f })
            f = Sdf.SMin(f, Sdf.Ellipsoid(p, tip + new Vector3(x * 0.0135f * nw, -0.004f, -0.012f) * k, new Vector3(0.0075f, 0.007f, 0.0085f) * k * MathF.Sqrt(nw)), 0.008f * k);
        f = Sdf.SMin(f, Sdf.Ellipsoid(p, tip + new Vector3(0, -0.007f, -0.012f) * k, new Vector3(0.012f * nw, 0.006f, 0.012f) * k), 0.01f * k);
        f = Lips(p, f);
        if (sockets)
            foreach (var x in new[] { 1, -1 })
            {
                var eye = EyeCenter(x);
                f = Sdf.SCut(f, Sdf.Sphere(p, eye, EyeRadius * 1.04f), 0.006f * k);
                // Lids: a shell over the ball, open in a slit that is a little higher at the outer corner.
                var q = p - eye;
                var slit = MathF.Abs(q.Y - 0.12f * x * q.X - 0.05f * EyeRadius) - 0.34f * EyeRadius;
                var lids = Sdf.SMax(Sdf.Sphere(p, eye, EyeRadius * 1.2f), -slit, 0.003f * k);
                f = Sdf.SMin(f, lids, 0.004f * k);
            }
        return f;
    }

    // The front of the line where the lips meet, in head units from the skull's middle: where
    // the chart's mouth row meets the face, so the painted lips and their line fall on the shaped ones.
    private Vector3 Stomion => (FacePoint(0.5f, FaceLayout.MouthV, 0.101f + 0.008f * Shape.JawJut) - HeadCenter) / Shape.HeadSize;

    // The lips on the face field f. Each lip is a roll that follows the arch of the teeth, its
    // corners drawn back and in, so the mouth wraps round the muzzle instead of lying on it
    // as a flat strip. The upper lip's edge rises in two peaks over a dip (the bow), with the
    // philtrum's two ridges running up from the peaks to the nose; the lower lip is fuller,
    // a little behind the upper one, over the fold above the chin.
    private float Lips(Vector3 p, float f)
    {
        var s = Shape;
        var k = s.HeadSize;
        var lips = s.Lips;
        // Fuller lips grow taller far more than they stand out: scaled alike, they pout.
        var depth = MathF.Sqrt(lips);
        var l = (p - HeadCenter) / k;
        var m = Stomion;
        // Bend the space round the arch: the farther out across the mouth, the farther back.
        const float arch = 26f;
        Vector3 Arched(Vector3 c) => new(l.X - c.X, l.Y - c.Y, l.Z - c.Z + arch * l.X * l.X);
        const float half = 0.0205f;
        var ax = MathF.Min(1, MathF.Abs(l.X) / half);
        var taper = MathF.Sqrt(MathF.Max(0, 1 - ax * ax));
        // Upper lip: the bow raises the edge either side of the middle and dips it between.
        var bow = 0.0011f * Gauss((MathF.Abs(l.X) - 0.0055f) / 0.004f) - 0.0007f * Gauss(l.X / 0.0028f);
        var upperH = (0.0035f * lips + bow) * (0.45f + 0.55f * taper);
        var q = Arched(m + new Vector3(0, 0.003f * lips + 0.5f * bow, 0.002f * depth - 0.0065f));
        // The upper lip leans forward over the lower one: its roll is sheared down at the front.
        q.Y += 0.25f * q.Z;
        var upper = Sdf.Ellipsoid(q, Vector3.Zero, new Vector3(half, upperH, 0.0066f * depth * (0.4f + 0.6f * taper)));
        // Lower lip: two soft lobes either side of the middle.
        var lobes = 1 + 0.1f * Gauss((MathF.Abs(l.X) - 0.007f) / 0.005f);
        q = Arched(m + new Vector3(0, -0.0048f * lips, 0.0008f * depth - 0.0065f));
        q.Y -= 0.2f * q.Z;
        var lower = Sdf.Ellipsoid(q, Vector3.Zero, new Vector3(half * 0.93f, 0.0052f * lips * (0.4f + 0.6f * taper), 0.0068f * depth * lobes * (0.3f + 0.7f * taper)));
        var mouth = Sdf.SMin(upper, lower, 0.002f);
        f = Sdf.SMin(f, mouth * k, 0.004f * k);
        // The philtrum's ridges, from the bow's peaks up to the base of the nose.
        var nostrilBase = new Vector3(0, m.Y + 0.019f + 0.004f * (s.Nose - 1), m.Z + 0.0045f);
        foreach (var x in new[] { 1f, -1f })
            f = Sdf.SMin(f, Sdf.Capsule(l, m + new Vector3(x * 0.0052f, 0.0062f * lips, 0.0052f * depth - 0.0065f), nostrilBase + new Vector3(x * 0.0035f, 0, -0.002f), 0.0016f) * k, 0.004f * k);
        // A shallow groove along the line between the lips, bent round the arch into the corners:
        // the grid cannot follow a knife cut (it showed as jagged facets); the painter draws the line.
        f = Sdf.SCut(f, Sdf.Ellipsoid(Arched(m + new Vector3(0, 0.0003f, 0.0045f)), Vector3.Zero, new Vector3(0.0195f, 0.0011f, 0.012f)) * k, 0.002f * k);
        return f;
    }

    // The core field: torso, neck and head melted into one surface.
    // Far from a group's bound the group cannot change the union, so it is not evaluated:
    // the bound is a capsule that holds the group, its distance a lower bound of the group's.
    private float CoreField(Vector3 p, bool sockets = true)
    {
        var k = Shape.HeadSize;
        var headBound = Vector3.Distance(p, HeadCenter) - 0.19f * k;
        var torsoBound = Sdf.Capsule(p, new Vector3(0, Level(0.8f), 0), new Vector3(0, Level(1.47f), 0), 0.42f * Shape.Width * Shape.Shoulders);
        var f = torsoBound > headBound + 0.2f ? float.MaxValue : TorsoField(p);
        f = Sdf.SMin(f, NeckField(p), 0.07f);
        if (headBound > f + 0.035f) return f;
        // The neck melts into the skull behind, but meets the jaw's underside in a tight fold,
        // so the jaw's edge reads as a line and the head does not fall into the neck.
        var t = Math.Clamp(((p.Z - HeadCenter.Z) / k + 0.03f) / 0.06f, 0, 1);
        return Sdf.SMin(f, HeadField(p, sockets), (0.032f - 0.017f * t * t * (3 - 2 * t)) * k);
    }

    // The arm's and hand's bound: shoulder to finger tips.
    private float ArmBound(int side, Vector3 p)
    {
        var a = Arms(side);
        return Sdf.Capsule(p, a.Joint, a.HandEnd, 0.11f * Shape.Limb + 0.03f * a.HandScale);
    }

    // The leg's and foot's bound: hip to toes.
    private float LegBound(int side, Vector3 p)
    {
        var hip = side > 0 ? HipJoint.L : HipJoint.R;
        var ankle = side > 0 ? Ankle.L : Ankle.R;
        var top = Sdf.Capsule(p, hip + new Vector3(0, 0.05f, 0), ankle, 0.16f * Shape.Limb);
        return MathF.Min(top, Sdf.Capsule(p, new Vector3(ankle.X, 0.04f, ankle.Z - 0.06f), new Vector3(ankle.X, 0.04f, ankle.Z + 0.3f * Shape.FootSize), 0.09f));
    }

    // One arm: deltoid, biceps and triceps, elbow, forearm, wrist, palm with knuckles and the three joined fingers.
    private float ArmField(int side, Vector3 p)
    {
        var a = Arms(side);
        var l = Shape.Limb;
        var m = 0.7f + 0.5f * M;
        var f = Sdf.RoundCone(p, a.Joint, a.Elbow, 0.044f * l, 0.034f * l);
        f = Sdf.SMin(f, Sdf.Ellipsoid(p, DeltoidCenter(side) + a.Down * 0.02f, a.Out, a.Down, DeltoidRadii * 0.8f), 0.03f);
        f = Sdf.SMin(f, Sdf.Ellipsoid(p, Vector3.Lerp(a.Joint, a.Elbow, 0.55f) + Vector3.UnitZ * 0.012f * l, a.Out, a.Down, new Vector3(0.036f, 0.085f, 0.036f * m) * l), 0.03f);
        f = Sdf.SMin(f, Sdf.Ellipsoid(p, Vector3.Lerp(a.Joint, a.Elbow, 0.42f) - Vector3.UnitZ * 0.014f * l, a.Out, a.Down, new Vector3(0.037f, 0.09f, 0.035f * m) * l), 0.03f);
        f = Sdf.SMin(f, Sdf.Sphere(p, a.Elbow - Vector3.UnitZ * 0.018f * l, 0.027f * l), 0.03f);
        f = Sdf.SMin(f, Sdf.RoundCone(p, a.Elbow, a.Wrist, 0.036f * l, 0.021f * l), 0.03f);
        f = Sdf.SMin(f, Sdf.Ellipsoid(p, Vector3.Lerp(a.Elbow, a.Wrist, 0.28f) + a.Out * 0.006f * l + Vector3.UnitZ * 0.004f, a.Out, a.Down, new Vector3(0.037f, 0.085f, 0.04f * (0.85f + 0.2f * M)) * l), 0.035f);
        // The wrist is flat: thin across the palm, wide from thumb to little finger.
        f = Sdf.SMin(f, Sdf.Ellipsoid(p, a.Wrist, a.Out, a.Down, new Vector3(0.017f, 0.022f, 0.027f) * MathF.Sqrt(l) * a.HandScale / 1.1f), 0.02f);
        return Sdf.SMin(f, HandField(side, p, withIndex: false), 0.012f);
    }

    // The palm and fingers of a hand; the index finger only when asked (it is a part of its own).
    private float HandField(int side, Vector3 p, bool withIndex)
    {
        var a = Arms(side);
        var h = a.HandScale;
        var palm = float.MaxValue;
        for (var i = 0; i < 4; i++)
        {
            var knuckle = a.Knuckle(i);
            var root = a.Wrist + a.Down * 0.012f * h + Vector3.UnitZ * (a.FingerW(i) * 0.6f);
            palm = Sdf.SMin(palm, Sdf.Capsule(p, root, knuckle - a.Down * 0.004f * h, 0.0125f * h), 0.02f * h);
        }
        // The ball of the thumb.
        palm = Sdf.SMin(palm, Sdf.Ellipsoid(p, a.Wrist + a.Down * 0.028f * h + Vector3.UnitZ * 0.018f * h - a.Out * 0.007f * h, a.Out, a.Down, new Vector3(0.014f, 0.03f, 0.016f) * h), 0.015f * h);
        var f = palm;
        for (var i = 1; i < 4; i++) f = Sdf.SMin(f, FingerField(side, i, p), 0.004f * h);
        if (withIndex) f = Sdf.SMin(f, FingerField(side, 0, p), 0.004f * h);
        return f;
    }

    // One finger (0 the index, 3 the little finger): two phalanx capsules from its knuckle, bent a little towards the palm.
    private float FingerField(int side, int finger, Vector3 p)
    {
        var a = Arms(side);
        var h = a.HandScale;
        var (mid, tip) = a.FingerJoints(finger);
        var knuckle = a.Knuckle(finger);
        var r = a.FingerRadius(finger);
        var f = Sdf.Capsule(p, knuckle, mid, r);
        f = Sdf.SMin(f, Sdf.RoundCone(p, mid, tip, r * 0.96f, r * 0.82f), 0.003f * h);
        // Knuckles stand a little proud of the back of the hand.
        return Sdf.SMin(f, Sdf.Sphere(p, knuckle + a.Out * 0.004f * h, r * 1.05f), 0.004f * h);
    }

    // The thumb: its metacarpal, two phalanges, the nail side a little flat.
    private float ThumbField(int side, Vector3 p)
    {
        var a = Arms(side);
        var h = a.HandScale;
        var (root, joint, mid, tip) = a.ThumbJoints();
        var f = Sdf.RoundCone(p, root, joint, 0.015f * h, 0.0115f * h);
        f = Sdf.SMin(f, Sdf.Capsule(p, joint, mid, 0.0112f * h), 0.004f * h);
        return Sdf.SMin(f, Sdf.RoundCone(p, mid, tip, 0.0108f * h, 0.0088f * h), 0.003f * h);
    }

    // One leg: thigh with its muscles, knee cap, calf, shin, ankle bones and the foot with heel, arch and toes; the sole is flat.
    private float LegField(int side, Vector3 p)
    {
        var l = Shape.Limb;
        var hip = side > 0 ? HipJoint.L : HipJoint.R;
        var knee = Knee(side);
        var ankle = side > 0 ? Ankle.L : Ankle.R;
        var m = 0.75f + 0.4f * M;
        var hipR = 0.088f * l * MathF.Sqrt(Shape.Hips);
        var f = Sdf.RoundCone(p, hip + new Vector3(0, 0.03f, 0), knee, hipR, 0.046f * l);
        f = Sdf.SMin(f, Sdf.Ellipsoid(p, Vector3.Lerp(hip, knee, 0.5f) + new Vector3(side * 0.008f, 0, 0.022f * l), new Vector3(0.064f, 0.18f, 0.058f * m) * l), 0.05f);
        f = Sdf.SMin(f, Sdf.Ellipsoid(p, Vector3.Lerp(hip, knee, 0.4f) + new Vector3(0, 0, -0.025f * l), new Vector3(0.055f, 0.16f, 0.05f) * l), 0.05f);
        f = Sdf.SMin(f, Sdf.Sphere(p, knee + new Vector3(0, 0.01f, 0.034f * l), 0.023f * l), 0.025f);
        f = Sdf.SMin(f, Sdf.RoundCone(p, knee, ankle + new Vector3(0, 0.01f, 0), 0.043f * l, 0.027f * l), 0.03f);
        f = Sdf.SMin(f, Sdf.Ellipsoid(p, Vector3.Lerp(knee, ankle, 0.3f) + new Vector3(-side * 0.004f, 0, -0.022f * l), new Vector3(0.045f, 0.11f, 0.045f * m) * l), 0.04f);
        foreach (var x in new[] { 1f, -1f })
            f = Sdf.SMin(f, Sdf.Sphere(p, ankle + new Vector3(x * 0.022f * l, 0.004f * x, 0), 0.016f * l), 0.02f);
        f = Sdf.SMin(f, FootField(side, p), 0.03f);
        return f;
    }

    private float FootField(int side, Vector3 p)
    {
        var fs = Shape.FootSize * MathF.Sqrt(Shape.Limb);
        var ankle = side > 0 ? Ankle.L : Ankle.R;
        var heel = new Vector3(ankle.X, 0.038f * fs, ankle.Z - 0.03f * fs);
        var ball = new Vector3(ankle.X + side * 0.006f * fs, 0.03f * fs, ankle.Z + 0.12f * fs * Shape.Height);
        var f = Sdf.Sphere(p, heel, 0.036f * fs);
        f = Sdf.SMin(f, Sdf.RoundCone(p, heel + new Vector3(0, 0.012f, 0.02f), ball, 0.036f * fs, 0.032f * fs), 0.03f);
        f = Sdf.SMin(f, Sdf.RoundCone(p, ankle + new Vector3(0, -0.01f, 0.01f), ball + new Vector3(0, 0.006f, -0.02f), 0.033f * fs, 0.028f * fs), 0.03f);
        // Toes: the big toe and a row of smaller ones.
        var toe = ball + new Vector3(0, -0.008f, 0.045f * fs);
        f = Sdf.SMin(f, Sdf.Capsule(p, ball + new Vector3(-side * 0.016f * fs, -0.005f, 0), toe + new Vector3(-side * 0.018f * fs, 0, 0), 0.017f * fs), 0.012f);
        f = Sdf.SMin(f, Sdf.Capsule(p, ball + new Vector3(side * 0.012f * fs, -0.008f, -0.005f), toe + new Vector3(side * 0.016f * fs, -0.003f, -0.015f * fs), 0.014f * fs), 0.012f);
        // A flat sole.
        return Sdf.SMax(f, -p.Y, 0.008f);
    }
}
