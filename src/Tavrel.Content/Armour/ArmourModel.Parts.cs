/*
 * Turns the body's limbs and head into surface parts: shells, rims, hair, horns, a collar, straps,
 * boxes and domes. Each part holds a Surface function from two parameters to a point, and those
 * functions read _body when they are called. The turn u is 0.5 at the front and 0 or 1 at the
 * back. Parts with a sloping edge round the head get its height from EdgeV and then ask HeadAt for
 * the point, while limb parts go through Stretch, and compact shapes through Box and Dome. A rim
 * meets its shell only if both are given the same edge numbers.
 */
using System.Numerics;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;

namespace Tavrel.Content.Armour;

// The shapes armour is made of: shells grown from the body's own limbs and head, rolled
// rims along their edges, domes, straps and a few hanging things.
public sealed partial class ArmourModel
{
    /// <summary>
    /// Head parts multiply their offsets by this, so hair, horns and helms keep their proportions
    /// on a larger head. At 1.2, a helm grown by 0.022 stands 0.0264 off the head.
    /// </summary>
    private float K => _body.Shape.HeadSize;

    /// <summary>
    /// An S-shaped step from 0 at e0 to 1 at e1, flat at both ends so that blended shapes show no
    /// crease. The edges may fall: Smooth(0.32, 0.08, v) is 1 for v up to 0.08 and 0 from 0.32
    /// upwards. They must differ, since their difference is the divisor.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static float FromFront(float u)
    {
        // The shorter way round is taken, so turns past the seam still work: u = 1.2 gives d =
        // 0.7, then 0.3 * 2 = 0.6, just as u = 0.2 does.
        var d = MathF.Abs(u - 0.5f) % 1f;
        return MathF.Min(d, 1 - d) * 2; // 0 at the face, 1 at the back
    }

    // The v of an edge around the head: front, side and back heights blended by the turn.
    private static float EdgeV(float u, float front, float side, float back)
    {
        var d = FromFront(u);
        // Both branches give side at d = 0.5, so the edge has no step there. The front height
        // holds up to d = 0.1 and the back height from 0.95. With heights 0.53, 0.44 and 0.3, u =
        // 0.4 gives d = 0.2, a blend of 0.156 and an edge at about 0.516.
        return d < 0.5f ? front + (side - front) * Smooth(0.1f, 0.5f, d) : side + (back - side) * Smooth(0.5f, 0.95f, d);
    }

    /// <summary>
    /// Keeps one grow from end to end, where BevelShell draws its ends in. Rows follow the length
    /// but never drop below three: 0.31 to 0.4 asks for 1.8 and gets 3, while 0.02 to 1 gets 20.
    /// </summary>
    private SurfacePart Shell(string name, Limb limb, float v0, float v1, float grow, bool bandChart = false) => new()
    {
        Name = name,
        Chart = bandChart ? ArmourCharts.Band : ArmourCharts.Main,
        TextureSize = ArmourCharts.Size,
        SegmentsU = RingSegments(limb),
        SegmentsV = Math.Max(3, (int)MathF.Ceiling((v1 - v0) * 20)),
        Surface = limb.Stretch(v0, v1, grow),
        Inside = limb.Center((v0 + v1) / 2),
    };

    private SurfacePart RimAt(Limb limb, float v, float grow)
    {
        const float r = 0.006f;
        var axis = limb.Axis;
        // The tube's centre lies 0.002 outside a shell of the same grow and its radius is 0.006,
        // so it reaches about 0.008 out and 0.004 in, which covers the shell's cut edge.
        var ring = limb.Stretch(v, v, grow + 0.002f);
        Vector3 Origin(float u) => limb.Ray(u, v).Origin;
        return new SurfacePart
        {
            Name = "Rim",
            Chart = ArmourCharts.Band,
            TextureSize = ArmourCharts.Size,
            SegmentsU = RingSegments(limb),
            SegmentsV = 4,
            Surface = (u, w) =>
            {
                var c = ring(u, 0);
                // The outward direction starts from the ray's own origin, which need not be
                // limb.Center(v). With the axis it spans the round section: w = 0 is the outermost
                // point, w = 0.25 one radius along the axis.
                var radial = Vector3.Normalize(c - Origin(u));
                return c + r * (MathF.Cos(w * MathF.Tau) * radial + MathF.Sin(w * MathF.Tau) * axis);
            },
            FrontDirection = (u, _) => ring(u, 0) - limb.Center(v),
        };
    }

    private SurfacePart HairCap(float front, float side, float back, float grow) => new()
    {
        Name = "HairCap",
        Chart = ArmourCharts.Main,
        TextureSize = ArmourCharts.Size,
        SegmentsU = 40,
        SegmentsV = 12,
        Surface = (u, t) =>
        {
            var v = EdgeV(u, front, side, back);
            // The thickness starts at 0.003 on the hairline and reaches grow a fifth of the way to
            // the crown, so the edge lies close to the skin instead of ending in a step.
            return _body.HeadAt(u, v + (1 - v) * t, false, (0.003f + (grow - 0.003f) * Smooth(0, 0.2f, t)) * K);
        },
        Inside = _body.HeadCenter,
    };

    private SurfacePart Ponytail()
    {
        var start = _body.HeadAt(0, 0.5f, false, 0);
        var k = K;
        // The first point lies 0.02 in front of the back of the head, so the root begins inside
        // it; the other two lead the tail backwards and then down.
        var path = Tube.Bend(start + new Vector3(0, 0, 0.02f), start + new Vector3(0, -0.08f, -0.08f) * k, start + new Vector3(0, -0.3f, -0.075f) * k);
        return new SurfacePart
        {
            Name = "Ponytail",
            Chart = ArmourCharts.Main,
            TextureSize = ArmourCharts.Size,
            SegmentsU = 12,
            SegmentsV = 14,
            Surface = Tube.Swept(path, Vector3.UnitX, v => new CrossSection(0.03f * k, 0.026f * k, 0.026f * k).Scale((1 - 0.55f * v) * Tube.CapEnd(v, 0.85f) * Tube.CapStart(v, 0.12f))),
            Inside = path(0.5f),
        };
    }

    private SurfacePart Beard(bool longBeard)
    {
        var down = Vector3.Normalize(new Vector3(0, -1, 0.35f));
        return new SurfacePart
        {
            Name = "Beard",
            Chart = ArmourCharts.Main,
            TextureSize = ArmourCharts.Size,
            SegmentsU = 24,
            SegmentsV = 10,
            Surface = (s, t) =>
            {
                var u = 0.3f + 0.4f * s;
                var du = MathF.Abs(u - 0.5f);
                // The upper edge stays at 0.195 within 0.05 of a turn from the middle and climbs
                // to 0.33 at the sides, where du is 0.2.
                var top = 0.195f + 0.135f * Smooth(0.05f, 0.2f, du);
                var v = top * t;
                // The last factor fades the hair to a bare 0.002 between du = 0.15 and 0.2. In the
                // middle, with v at or below 0.08, the thickness is 0.002 + 0.004 + 0.016 = 0.022.
                var grow = 0.002f + (0.004f + 0.016f * MathF.Exp(-MathF.Pow(du / 0.12f, 2)) * Smooth(0.32f, 0.08f, v)) * Smooth(0.2f, 0.15f, du);
                var p = _body.HeadAt(u, v, false, grow * K);
                // A long beard is the same patch pulled down and slightly forward: by the full
                // 0.09 * K at the middle of its lower edge, by about 37% of that at du = 0.08, and
                // not at all from v = 0.16 up.
                if (longBeard) p += down * 0.09f * K * MathF.Exp(-MathF.Pow(du / 0.08f, 2)) * Smooth(0.16f, 0f, v);
                return p;
            },
            FrontDirection = (s, t) => _body.HeadNormal(0.3f + 0.4f * s, 0.2f * t),
        };
    }

    private SurfacePart Mustache()
    {
        var k = K;
        // The path spans u = 0.43 to 0.57 and droops as a parabola, from v = 0.248 in the middle
        // to 0.213 at both tips.
        Vector3 Path(float s) => _body.HeadAt(0.5f + (s - 0.5f) * 0.14f, 0.248f - 0.035f * (2 * s - 1) * (2 * s - 1), false, 0.005f * k);
        return new SurfacePart
        {
            Name = "Mustache",
            Chart = ArmourCharts.Band,
            TextureSize = ArmourCharts.Size,
            SegmentsU = 10,
            SegmentsV = 12,
            Surface = Tube.Swept(Path, Vector3.UnitY, s => new CrossSection(0.0055f * k, 0.005f * k, 0.004f * k).Scale((1 - 0.6f * MathF.Abs(2 * s - 1)) * Tube.CapEnd(s, 0.9f) * Tube.CapStart(s, 0.1f))),
            Inside = Path(0.5f) - Vector3.UnitZ * 0.003f,
        };
    }

    /// <summary>
    /// Both kinds share section and taper and differ in root and path. The scale argument changes
    /// the thickness only, not the length.
    /// </summary>
    private SurfacePart Horn(int side, bool ram, PixelRect? chart = null, float scale = 1f)
    {
        var k = K;
        var u = 0.5f + side * (ram ? 0.15f : 0.075f);
        var v = ram ? 0.56f : 0.62f;
        // The negative grow puts this point below the head's surface, so a horn that starts here
        // has its base buried. The ram's path moves back out along the normal by 0.012 * k.
        var start = _body.HeadAt(u, v, false, -0.006f * k);
        var n = _body.HeadNormal(u, v);
        var x = new Vector3(side, 0, 0);
        Func<float, Vector3> path = ram
            ? t =>
            {
                // The angle ends at 1.55 * pi, about 279 degrees, while the radius falls from 0.05
                // to 0.0325 times k. Both offsets are 0 at t = 0, so the curl begins at the root,
                // rises, goes over backwards and ends below and behind it.
                var phi = t * 1.55f * MathF.PI;
                var r = 0.05f * k * (1 - 0.35f * t);
                return start + n * 0.012f * k + x * 0.045f * k * t + r * (MathF.Sin(phi) * Vector3.UnitY + (1 - MathF.Cos(phi)) * -Vector3.UnitZ);
            }
        : Tube.Bend(start, start + (n * 0.05f + Vector3.UnitY * 0.05f) * k, start + (Vector3.UnitY * 0.12f + x * 0.06f - Vector3.UnitZ * 0.03f) * k);
        var r0 = (ram ? 0.022f : 0.017f) * k * scale;
        return new SurfacePart
        {
            Name = "Horn",
            Chart = chart ?? ArmourCharts.Main,
            TextureSize = ArmourCharts.Size,
            SegmentsU = 12,
            SegmentsV = ram ? 24 : 16,
            Surface = Tube.Swept(path, Vector3.UnitX, t => new CrossSection(r0, r0, r0).Scale((1 - 0.85f * t) * Tube.CapEnd(t, 0.92f) * Tube.CapStart(t, 0.08f))),
            Inside = path(0.4f),
        };
    }

    private SurfacePart HelmDome(float front, float side, float back, float grow) => new()
    {
        Name = "Dome",
        Chart = ArmourCharts.Main,
        TextureSize = ArmourCharts.Size,
        SegmentsU = 40,
        SegmentsV = 12,
        Surface = (u, t) =>
        {
            var v = EdgeV(u, front, side, back);
            // At t = 1 the height is 1 for each turn, so the sloping lower edge closes evenly over
            // the crown.
            return _body.HeadAt(u, v + (1 - v) * t, false, grow * K);
        },
        Inside = _body.HeadCenter,
    };

    /// <summary>
    /// Needs the heights and grow of its HelmDome, or it leaves the dome's edge.
    /// </summary>
    private SurfacePart HelmRim(float front, float side, float back, float grow)
    {
        const float r = 0.007f;
        return new SurfacePart
        {
            Name = "HelmRim",
            Chart = ArmourCharts.Band,
            TextureSize = ArmourCharts.Size,
            SegmentsU = 40,
            SegmentsV = 6,
            Surface = (u, w) =>
            {
                var v = EdgeV(u, front, side, back);
                var c = _body.HeadAt(u, v, false, (grow + 0.003f) * K);
                var radial = _body.HeadNormal(u, v);
                // A short step up the dome gives the second direction of the tube's section, so
                // the section leans with the head's curve.
                var along = Vector3.Normalize(_body.HeadAt(u, v + 0.02f, false, grow * K) - _body.HeadAt(u, v, false, grow * K));
                return c + r * K * (MathF.Cos(w * MathF.Tau) * radial + MathF.Sin(w * MathF.Tau) * along);
            },
            FrontDirection = (u, _) => _body.HeadNormal(u, EdgeV(u, front, side, back)),
        };
    }

    private SurfacePart Nasal()
    {
        var k = K;
        // Starts at v = 0.55, above the knight helm's front edge of 0.53, and stands 0.026 out
        // against the dome's 0.022, so it overlaps the dome before running down the face to 0.33.
        Vector3 Path(float t) => _body.HeadAt(0.5f, 0.55f - 0.22f * t, false, 0.026f * k);
        return new SurfacePart
        {
            Name = "Nasal",
            Chart = ArmourCharts.Band,
            TextureSize = ArmourCharts.Size,
            SegmentsU = 10,
            SegmentsV = 8,
            Surface = Tube.Swept(Path, Vector3.UnitX, t => new CrossSection(0.009f * k * (1 - 0.3f * t), 0.004f * k, 0.004f * k, 3f).Scale(Tube.CapEnd(t, 0.85f))),
            Inside = Path(0.5f) - Vector3.UnitZ * 0.01f,
        };
    }

    // A collar from the top of the shoulders up round the neck, flaring at its foot.
    private Limb Collar()
    {
        var torso = _body.Torso;
        // The torso's rays rise over its top, so the collar reads its sizes off the surface
        // points themselves: their distances out from the axis, and the height of its foot.
        CrossSection Level(float v)
        {
            float Out(float u)
            {
                // Height is dropped, because the surface point and the axis point can lie at
                // different levels.
                var q = torso.At(u, v) - torso.Center(v);
                return new Vector2(q.X, q.Z).Length();
            }
            return new CrossSection(Out(0.25f), Out(0.5f), Out(0f));
        }
        var top = Level(1f);
        var foot = Level(0.95f);
        // Start and end share X and Z, so the collar stands upright.
        var start = new Vector3(torso.End.X, torso.At(0.5f, 0.95f).Y, torso.End.Z);
        var end = torso.End + Vector3.UnitY * 0.045f * _body.Shape.Height;
        return new Limb(start, end, Vector3.UnitX, Vector3.UnitZ, v =>
        {
            // The flare falls from 1 at the foot to 0 halfway up: sizes begin at foot plus 0.018
            // and stay at top plus 0.018 from v = 0.5.
            var flare = 1 - Smooth(0f, 0.5f, v);
            return new CrossSection(top.Side + 0.018f + (foot.Side - top.Side) * flare, top.Front + 0.018f + (foot.Front - top.Front) * flare,
                top.Back + 0.018f + (foot.Back - top.Back) * flare, 2.2f);
        });
    }

    private SurfacePart Gorget()
    {
        var collar = Collar();
        return new SurfacePart
        {
            Name = "Gorget",
            Chart = ArmourCharts.Main,
            TextureSize = ArmourCharts.Size,
            SegmentsU = 32,
            SegmentsV = 8,
            Surface = collar.At,
            Inside = collar.Center(0.5f),
        };
    }

    private SurfacePart Baldric() => new()
    {
        Name = "Baldric",
        Chart = ArmourCharts.Band,
        TextureSize = ArmourCharts.Size,
        SegmentsU = 48,
        SegmentsV = 3,
        Surface = (u, w) =>
        {
            // One sine wave per turn tilts the strap into a diagonal loop: highest at u = 0.25
            // with 0.88, lowest at u = 0.75 with 0.38, and 0.63 at front and back. The w term
            // spreads it 0.035 to either side.
            var t = 0.63f + 0.25f * MathF.Sin(u * MathF.Tau) + (w - 0.5f) * 0.07f;
            return _body.Torso.Stretch(t, t, 0.013f)(u, 0);
        },
        FrontDirection = (u, w) =>
        {
            var t = 0.63f + 0.25f * MathF.Sin(u * MathF.Tau);
            return _body.Torso.Stretch(t, t, 0.013f)(u, 0) - _body.Torso.Center(t);
        },
    };

    private SurfacePart Box(string name, Vector3 top, Vector3 bottom, Vector3 side, float halfSide, float halfFront, PixelRect chart)
    {
        // The limb runs from bottom to top. The two points must differ, and side must not lie
        // along the line between them, or there is no direction to normalise.
        var limb = new Limb(bottom, top, side, Vector3.Normalize(Vector3.Cross(Vector3.Normalize(top - bottom), side)),
            v => new CrossSection(halfSide, halfFront, halfFront, 4f).Scale(Tube.CapEnd(v, 0.85f) * Tube.CapStart(v, 0.15f)));
        return new SurfacePart
        {
            Name = name,
            Chart = chart,
            TextureSize = ArmourCharts.Size,
            SegmentsU = 16,
            SegmentsV = 8,
            Surface = limb.At,
            Inside = limb.Center(0.5f),
        };
    }

    private SurfacePart Buckle(float t, float grow)
    {
        var c = _body.Torso.Stretch(t, t, grow + 0.004f)(0.5f, 0);
        return Box("Buckle", c + Vector3.UnitY * 0.028f, c - Vector3.UnitY * 0.028f, Vector3.UnitX, 0.032f, 0.006f, ArmourCharts.Band);
    }

    private SurfacePart Pouch(int side)
    {
        var c = _body.Torso.Stretch(0.3f, 0.3f, 0.05f)(0.5f + side * 0.16f, 0);
        // The side axis turns with the belt's curve, so the pouch lies flat against the body on
        // either side of the front.
        var sideAxis = Vector3.Normalize(new Vector3(1, 0, side * 0.5f));
        return Box("Pouch", c + Vector3.UnitY * 0.035f, c - Vector3.UnitY * 0.075f, sideAxis, 0.055f, 0.03f, ArmourCharts.Main);
    }

    /// <summary>
    /// Uses the same two points as SheathLine, from which Hilt and Guard are placed. Change both
    /// together, or the grip no longer sits over the scabbard's mouth.
    /// </summary>
    private SurfacePart Sheath()
    {
        // Hung from the left hip, clear of the thigh it slants past.
        var top = _body.Torso.Stretch(0.3f, 0.3f, 0.03f)(0.25f, 0) - Vector3.UnitZ * 0.01f;
        var knee = _body.LegL.Stretch(0.6f, 0.6f, 0.045f)(0.25f, 0);
        var bottom = new Vector3(knee.X, knee.Y, -0.15f);
        return Box("Sheath", top, bottom, Vector3.UnitX, 0.012f, 0.03f, ArmourCharts.Main);
    }

    private SurfacePart Dome(string name, Vector3 center, Vector3 axis, float radius, float coverage, PixelRect chart)
    {
        axis = Vector3.Normalize(axis);
        // Crossing a near-parallel axis with Z would leave almost nothing to normalise, so X takes
        // over, as for a knee cop facing along Z.
        var e1 = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX));
        var e2 = Vector3.Cross(axis, e1);
        // Coverage is the share of a half turn measured from the pole: 0.5 makes a hemisphere, 1 a
        // whole sphere. The open edge is at t = 0 and the pole at t = 1.
        var maxAngle = coverage * MathF.PI;
        Vector3 At(float u, float t)
        {
            var theta = (1 - t) * maxAngle;
            var a = u * MathF.Tau;
            return center + radius * (MathF.Cos(theta) * axis + MathF.Sin(theta) * (MathF.Cos(a) * e1 + MathF.Sin(a) * e2));
        }
        return new SurfacePart
        {
            Name = name,
            Chart = chart,
            TextureSize = ArmourCharts.Size,
            SegmentsU = 28,
            SegmentsV = 10,
            Surface = At,
            FrontDirection = (u, t) => At(u, t) - center,
        };
    }

    private SurfacePart Pauldron(int side, float radius, float coverage, bool rim = false)
    {
        var joint = side > 0 ? _body.ShoulderJoint.L : _body.ShoulderJoint.R;
        var bulk = MathF.Max(_body.Shape.Limb, _body.Shape.Width);
        var axis = new Vector3(side * 0.55f, 0.85f, 0);
        // Centre, axis and radius equal those of ShoulderDome with its default lift of 0.012,
        // which callers use to place the DomeRim, so the two must change together.
        if (!rim) return Dome("Pauldron", joint + Vector3.UnitY * 0.012f, axis, radius * bulk, coverage, ArmourCharts.Main);
        // A second, smaller lame below the main dome.
        return Dome("Lame", joint + new Vector3(side * 0.02f, -0.035f, 0) * bulk, axis, radius * bulk, coverage, ArmourCharts.Band);
    }

    private SurfacePart KneeCop(Limb leg)
    {
        var front = leg.Section(0.475f).Front;
        // The sphere's centre sits 0.004 behind the front of the leg, and a coverage of 0.42 opens
        // the dome to about 76 degrees from its pole.
        return Dome("KneeCop", leg.Center(0.475f) + Vector3.UnitZ * (front - 0.004f), Vector3.UnitZ, 0.038f * _body.Shape.Limb, 0.42f, ArmourCharts.Band);
    }
}
