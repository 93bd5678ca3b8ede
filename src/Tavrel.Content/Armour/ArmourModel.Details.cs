using System.Numerics;
using Tavrel.Content.Geometry;

namespace Tavrel.Content.Armour;

// The finer shapes the sets are made of: shells whose edges bevel in towards the body,
// ridges, crests and flattened rings, spikes, a hat, a standing collar, hanging things.
public sealed partial class ArmourModel
{
    private static SurfacePart Part(string name, PixelRect chart, int segmentsU, int segmentsV, Func<float, float, Vector3> surface, Vector3? inside = null,
        Func<float, float, Vector3>? front = null) => new()
        {
            Name = name,
            Chart = chart,
            TextureSize = ArmourCharts.Size,
            SegmentsU = segmentsU,
            SegmentsV = segmentsV,
            Surface = surface,
            Inside = inside,
            FrontDirection = front,
        };

    // A shell over v0..v1 of a limb whose last few per cent at each end bevel in towards the
    // body, so a plate reads as thick metal with a rounded edge, not a cut-off tube.
    private SurfacePart BevelShell(string name, Limb limb, float v0, float v1, float grow, bool bandChart = false, Func<float, float, float>? flare = null)
    {
        Vector3 At(float u, float v)
        {
            var t = v0 + (v1 - v0) * v;
            var s = limb.Section(t);
            var edge = MathF.Min(v, 1 - v) * (v1 - v0);
            var g = grow * (0.45f + 0.55f * Smooth(0, 0.035f, edge)) + (flare?.Invoke(u, v) ?? 0);
            return limb.Place(t, new CrossSection(s.Side + g, s.Front + g, s.Back + g, s.Exponent).Offset(u, limb.Side, limb.Front));
        }
        return Part(name, bandChart ? ArmourCharts.Band : ArmourCharts.Main, RingSegments(limb), Math.Max(4, (int)MathF.Ceiling((v1 - v0) * 22)), At, limb.Center((v0 + v1) / 2));
    }

    // A flattened ring round a closed curve: r1 across the curve's outward direction, r2 along
    // its up direction. Rims, brims, fur rolls and sashes are rings like this.
    private static SurfacePart Ring(string name, PixelRect chart, Func<float, Vector3> curve, Func<float, Vector3> outward, Vector3 up, float r1, float r2, int segmentsU = 28, float lift = 0)
        => Part(name, chart, segmentsU, MathF.Max(r1, r2) < 0.01f ? 4 : 6, (u, w) =>
        {
            var c = curve(u);
            var o = outward(u);
            var a = w * MathF.Tau;
            return c + o * (r1 * MathF.Cos(a)) + up * (r2 * MathF.Sin(a) + lift * MathF.Max(0, MathF.Cos(a)));
        }, front: (u, _) => outward(u));

    // A ring round a limb at v, lying on its surface grown by grow.
    private SurfacePart LimbRing(string name, Limb limb, float v, float grow, float r1, float r2, PixelRect? chart = null)
    {
        var ring = limb.Stretch(v, v, grow);
        // Outward along the ray that found the ring's point (it rises over the torso's top).
        Vector3 Out(float u) => Vector3.Normalize(ring(u, 0) - limb.Ray(u, v).Origin);
        return Ring(name, chart ?? ArmourCharts.Band, u => ring(u, 0) + Out(u) * r1 * 0.6f, Out, limb.Axis, r1, r2, RingSegments(limb));
    }

    // Segments round a limb: the torso is wide enough to need more than an arm or a leg.
    private int RingSegments(Limb limb) => ReferenceEquals(limb, _body.Torso) ? 28 : 18;

    // A ridge running along a limb at turn u (a breastplate's keel, a stitched seam).
    private SurfacePart Ridge(string name, Limb limb, float u, float v0, float v1, float grow, float width, float height)
    {
        var surface = limb.Stretch(v0, v1, grow);
        Vector3 Path(float t) => surface(u, t);
        var side = Vector3.Normalize(Vector3.Cross(limb.Axis, Path(0.5f) - limb.Center((v0 + v1) / 2)));
        return Part(name, ArmourCharts.Band, 8, 10,
            Tube.Swept(Path, side, t => new CrossSection(width, height, height, 2.5f).Scale(Tube.CapEnd(t, 0.88f) * Tube.CapStart(t, 0.12f))),
            Path(0.5f) - (Path(0.5f) - limb.Center((v0 + v1) / 2)) * 0.2f);
    }

    // A fin over the crown of the head from brow to nape.
    private SurfacePart Crest(float grow)
    {
        var k = K;
        Vector3 Path(float s) => s < 0.5f ? _body.HeadAt(0.5f, 0.62f + 0.38f * (s / 0.5f), false, grow * k) : _body.HeadAt(0f, 1f - 0.5f * ((s - 0.5f) / 0.5f), false, grow * k);
        return Part("Crest", ArmourCharts.Band, 8, 20,
            Tube.Swept(Path, Vector3.UnitX, s => new CrossSection(0.004f * k, 0.014f * k, 0.014f * k, 2.2f).Scale(Tube.CapEnd(s, 0.9f) * Tube.CapStart(s, 0.1f))),
            _body.HeadCenter);
    }

    // A tapering spike or tooth from base along a direction.
    private static SurfacePart Spike(string name, Vector3 baseAt, Vector3 direction, float length, float radius, PixelRect chart, float bend = 0)
    {
        var d = Vector3.Normalize(direction);
        var side = Vector3.Normalize(Vector3.Cross(d, MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var path = Tube.Bend(baseAt - d * radius * 0.5f, baseAt + d * length * 0.5f + Vector3.Cross(side, d) * bend * length, baseAt + d * length);
        return Part(name, chart, 8, 6, Tube.Swept(path, side, t => new CrossSection(radius, radius, radius).Scale((1 - 0.92f * t) * Tube.CapStart(t, 0.1f))), path(0.3f));
    }

    // A box-shaped thing between two points (pouches, books, quivers, guards).
    private static SurfacePart Block(string name, Vector3 top, Vector3 bottom, Vector3 side, float halfSide, float halfFront, PixelRect chart, float boxiness = 4f)
    {
        var limb = new Limb(bottom, top, side, Vector3.Normalize(Vector3.Cross(Vector3.Normalize(top - bottom), side)),
            v => new CrossSection(halfSide, halfFront, halfFront, boxiness).Scale(Tube.CapEnd(v, 0.9f) * Tube.CapStart(v, 0.1f)));
        return Part(name, chart, 16, 6, limb.At, limb.Center(0.5f));
    }

    // A round rim round the open edge of a dome.
    private SurfacePart DomeRim(string name, Vector3 center, Vector3 axis, float radius, float coverage, float tube)
    {
        axis = Vector3.Normalize(axis);
        var e1 = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX));
        var e2 = Vector3.Cross(axis, e1);
        var theta = coverage * MathF.PI;
        Vector3 Around(float u) => MathF.Cos(u * MathF.Tau) * e1 + MathF.Sin(u * MathF.Tau) * e2;
        return Ring(name, ArmourCharts.Band, u => center + radius * (MathF.Cos(theta) * axis + MathF.Sin(theta) * Around(u)),
            u => MathF.Sin(theta) * Around(u) + MathF.Cos(theta) * axis, axis, tube, tube);
    }

    private (Vector3 Center, Vector3 Axis, float Radius) ShoulderDome(int side, float radius, float lift = 0.012f)
    {
        var joint = side > 0 ? _body.ShoulderJoint.L : _body.ShoulderJoint.R;
        var bulk = MathF.Max(_body.Shape.Limb, _body.Shape.Width);
        return (joint + Vector3.UnitY * lift, new Vector3(side * 0.55f, 0.85f, 0), radius * bulk);
    }

    // A ring round the head at an edge height (front, side, back), on the head grown by grow.
    private SurfacePart HeadRing(string name, float front, float side, float back, float grow, float r1, float r2, PixelRect chart)
    {
        var k = K;
        return Ring(name, chart, u => _body.HeadAt(u, EdgeV(u, front, side, back), false, (grow + r1 * 0.5f) * k),
            u => _body.HeadNormal(u, EdgeV(u, front, side, back)), Vector3.UnitY, r1 * k, r2 * k, 32);
    }

    // A pointed hat: a cone from a band round the brow to a tip that leans back.
    private SurfacePart HatCone(float v, float grow)
    {
        var k = K;
        var ring = Enumerable.Range(0, 32).Select(i => _body.HeadAt(i / 32f, v, false, grow * k)).ToArray();
        var a0 = ring.Aggregate(Vector3.Zero, (a, b) => a + b) / ring.Length;
        Vector3 Axis(float t) => a0 + new Vector3(0, (0.34f * t) * k, -0.14f * t * t * k);
        return Part("Cone", ArmourCharts.Main, 28, 14, (u, t) => Axis(t) + (_body.HeadAt(u, v, false, grow * k) - a0) * MathF.Pow(1 - t, 1.15f) * (1 + 0.08f * MathF.Sin(t * MathF.PI)),
            a0 + Vector3.UnitY * 0.08f * k);
    }

    // A standing collar, high at the back and low at the front, with an inner face so its
    // inside shows where the front is open.
    private IEnumerable<SurfacePart> StandingCollar(float grow)
    {
        var torso = _body.Torso;
        var h = _body.Shape.Height;
        Func<float, float, Vector3> Layer(float inset) => (u, t) =>
        {
            var foot = torso.Stretch(0.96f, 0.96f, grow - inset)(u, 0);
            var back = FromFront(u);
            var rise = (0.03f + 0.13f * back * back) * h;
            var outward = Vector3.Normalize(new Vector3(foot.X - torso.End.X, 0, foot.Z - torso.End.Z));
            return foot + Vector3.UnitY * rise * t + outward * (0.05f * t * t * back - inset * 0.5f);
        };
        yield return Part("Collar", ArmourCharts.Main, 32, 6, Layer(0), torso.End + Vector3.UnitY * 0.05f * h);
        yield return Part("CollarInside", ArmourCharts.Main, 32, 6, Layer(0.006f), front: (u, t) => -(Layer(0)(u, t) - (torso.End + Vector3.UnitY * 0.05f * h)));
    }

    // The quiver slung across the back, from the left shoulder blade down to the right hip.
    private (Vector3 Top, Vector3 Bottom) QuiverLine()
    {
        var torso = _body.Torso;
        return (torso.Stretch(0.97f, 0.97f, 0.075f)(0.07f, 0) + Vector3.UnitY * 0.07f * _body.Shape.Height, torso.Stretch(0.5f, 0.5f, 0.07f)(0.95f, 0));
    }

    private SurfacePart Quiver()
    {
        var (top, bottom) = QuiverLine();
        return Block("Quiver", top, bottom, Vector3.UnitX, 0.04f, 0.032f, ArmourCharts.Main, 2.4f);
    }

    // Arrow fletchings standing out of the quiver's mouth.
    private SurfacePart Fletching(int i)
    {
        var (top, bottom) = QuiverLine();
        var up = Vector3.Normalize(top - bottom);
        var across = Vector3.Normalize(Vector3.Cross(up, Vector3.UnitZ));
        var foot = top + across * (i - 1) * 0.022f - up * 0.02f;
        return Block("Fletching", foot + up * 0.09f, foot, across, 0.011f, 0.003f, ArmourCharts.Band, 3f);
    }

    // A tail of the sash hanging from its knot at the side front.
    private SurfacePart SashTail(float along)
    {
        var torso = _body.Torso;
        var knot = torso.Stretch(0.34f, 0.34f, 0.035f)(0.64f, 0);
        var top = knot + Vector3.UnitX * along * 0.3f;
        var bottom = top + new Vector3(along * 0.2f, -0.22f * _body.Shape.Height, 0.02f);
        var outward = Vector3.Normalize(new Vector3(knot.X, 0, knot.Z - torso.Center(0.34f).Z));
        return Block("Tail", top, bottom, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward)), 0.022f, 0.004f, ArmourCharts.Band, 3f);
    }

    // A bone plaque on the front of the belt.
    private SurfacePart Plaque(float u)
    {
        var p = _body.Torso.Stretch(0.355f, 0.355f, 0.026f)(u, 0);
        return Block("Plaque", p + Vector3.UnitY * 0.026f, p - Vector3.UnitY * 0.026f, Vector3.UnitX, 0.014f, 0.006f, ArmourCharts.Band, 2.6f);
    }

    private (Vector3 Top, Vector3 Bottom) SheathLine()
    {
        var top = _body.Torso.Stretch(0.3f, 0.3f, 0.03f)(0.25f, 0) - Vector3.UnitZ * 0.01f;
        var knee = _body.LegL.Stretch(0.6f, 0.6f, 0.045f)(0.25f, 0);
        return (top, new Vector3(knee.X, knee.Y, -0.15f));
    }

    // The sword's grip and pommel above the scabbard's mouth.
    private SurfacePart Hilt()
    {
        var (top, bottom) = SheathLine();
        var up = Vector3.Normalize(top - bottom);
        return Block("Grip", top + up * 0.11f, top + up * 0.02f, Vector3.UnitX, 0.011f, 0.011f, ArmourCharts.Band, 2f);
    }

    private SurfacePart Guard()
    {
        var (top, bottom) = SheathLine();
        var up = Vector3.Normalize(top - bottom);
        var across = Vector3.Normalize(Vector3.Cross(up, Vector3.UnitX));
        var mid = top + up * 0.02f;
        return Block("Guard", mid + across * 0.06f, mid - across * 0.06f, Vector3.UnitX, 0.009f, 0.009f, ArmourCharts.Band, 2.5f);
    }

    private (Vector3 Centre, Vector3 Out) TomeAt()
    {
        var torso = _body.Torso;
        var p = torso.Stretch(0.26f, 0.26f, 0.05f)(0.28f, 0);
        return (p, Vector3.Normalize(new Vector3(p.X, 0, p.Z - torso.Center(0.26f).Z)));
    }

    private SurfacePart Tome()
    {
        var (c, o) = TomeAt();
        var along = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, o));
        return Block("Tome", c + Vector3.UnitY * 0.06f, c - Vector3.UnitY * 0.06f, along, 0.05f, 0.02f, ArmourCharts.Main, 6f);
    }

    private SurfacePart TomeClasp()
    {
        var (c, o) = TomeAt();
        var along = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, o));
        return Block("Clasp", c + o * 0.021f + Vector3.UnitY * 0.012f, c + o * 0.021f - Vector3.UnitY * 0.012f, along, 0.012f, 0.004f, ArmourCharts.Band, 3f);
    }

    // A drinking horn hung from the right hip, mouth up.
    private SurfacePart HipHorn()
    {
        var torso = _body.Torso;
        var hang = torso.Stretch(0.3f, 0.3f, 0.04f)(0.78f, 0);
        var k = _body.Shape.HeadSize;
        var path = Tube.Bend(hang + new Vector3(0, 0.02f, 0.02f), hang + new Vector3(-0.03f, -0.12f, 0.05f) * k, hang + new Vector3(0.0f, -0.14f, 0.11f) * k);
        return Part("Horn", ArmourCharts.Band, 12, 14, Tube.Swept(path, Vector3.UnitX, t => new CrossSection(0.026f, 0.026f, 0.026f).Scale((1 - 0.85f * t) * Tube.CapEnd(t, 0.93f) * Tube.CapStart(t, 0.04f))), path(0.4f));
    }

    // A tassel hanging from the outer edge of a shoulder mantle.
    private SurfacePart Tassel(Vector3 centre, Vector3 axis, float radius, int side)
    {
        var a = Vector3.Normalize(axis);
        var edge = centre + radius * (0.2f * a + 0.98f * Vector3.Normalize(new Vector3(side * 0.85f, -0.55f, 0)));
        return Block("Tassel", edge, edge - Vector3.UnitY * 0.07f, Vector3.UnitZ, 0.008f, 0.008f, ArmourCharts.Band, 2f);
    }

    // The elbow cop: a small dome over the back of the elbow, at the forearm's top.
    private SurfacePart Couter(Limb fore)
    {
        var s = fore.Section(0.9f);
        return Dome("Couter", fore.Center(0.9f) - fore.Front * (s.Back + 0.004f), -fore.Front, 0.03f * _body.Shape.Limb, 0.42f, ArmourCharts.Band);
    }
}
