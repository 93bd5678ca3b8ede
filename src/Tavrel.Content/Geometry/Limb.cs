using System.Numerics;

namespace Tavrel.Content.Geometry;

/// <summary>
/// A straight tube from Start (v = 0) to End (v = 1) with fixed side and front axes and
/// a cross-section that changes along it. Body limbs are limbs; armour that fits a limb
/// is the same limb over a stretch of v, grown outwards.
/// A limb may carry a signed-distance <see cref="Field"/>: its surface is then found by rays
/// from the axis (tilting towards the axis over the capped ends) to the field's zero set,
/// and its cross-section is read off that surface.
/// </summary>
public sealed record Limb(Vector3 Start, Vector3 End, Vector3 Side, Vector3 Front, Func<float, CrossSection> Section)
{
    /// <summary>The body's field the surface lies on, or null for the plain cross-section tube.</summary>
    public Func<Vector3, float>? Field { get; init; }

    /// <summary>The share of v at the start over which rays tilt to close the start (0: open).</summary>
    public float StartCap { get; init; }

    /// <summary>The share of v at the end over which rays tilt to close the end (0: open).</summary>
    public float EndCap { get; init; }

    /// <summary>The longest ray, in metres: no surface point lies farther from the axis.</summary>
    public float Reach { get; init; } = 0.3f;

    /// <summary>
    /// How much wider than deep the limb is along <see cref="Front"/>: rays turn towards the
    /// front axis this much faster, so a flat section (a hand) gets its grid points spread
    /// evenly over its broad faces instead of crowded in their middle. 1: even angles.
    /// </summary>
    public float Aspect { get; init; } = 1f;

    /// <summary>
    /// The v from which the rays rise towards the end (1: they never do). Above it every ray
    /// leaves the axis at this v and turns up, evenly with v, until at the end it meets the
    /// point that the level ray from the end meets: a surface that slopes up towards the end
    /// (the shoulders' top rising to the neck) is met across, not along, and the end's ring
    /// stays where it is on a limb without tilt.
    /// </summary>
    public float TiltStart { get; init; } = 1f;

    private bool Tilted(float v) => Field != null && TiltStart < 1 && v > TiltStart;

    private const int EndSamples = 128;
    private float[]? _endAngles;

    // The rise of the ray that meets, from the tilt's origin, the end ring's point at u.
    private float EndAngle(float u)
    {
        var table = _endAngles;
        if (table == null)
        {
            table = new float[EndSamples + 1];
            var height = Vector3.Distance(Center(TiltStart), End);
            for (var i = 0; i <= EndSamples; i++)
            {
                var ring = RingDirection((float)i / EndSamples);
                table[i] = MathF.Atan2(height, SurfaceMarch.Distance(Field!, End, ring, Reach));
            }
            _endAngles = table;
        }
        var x = (u - MathF.Floor(u)) * EndSamples;
        var k = Math.Min((int)x, EndSamples - 1);
        return table[k] + (table[k + 1] - table[k]) * (x - k);
    }

    // The rise of the rays at (u, v) on the tilted stretch.
    private float TiltAngle(float u, float v) => EndAngle(u) * (v - TiltStart) / (1 - TiltStart);

    /// <summary>The level direction out from the axis at the angle u (0 the back, 0.25 the side axis, 0.5 the front).</summary>
    public Vector3 RingDirection(float u)
    {
        var theta = u * MathF.Tau;
        return Vector3.Normalize(Side * MathF.Sin(theta) - Front * (MathF.Cos(theta) * Aspect));
    }

    /// <summary>A limb on a field; its cross-section is measured on the surface.</summary>
    public static Limb OnField(Vector3 start, Vector3 end, Vector3 side, Vector3 front, Func<Vector3, float> field, float startCap, float endCap, float reach,
        float aspect = 1f, float tiltStart = 1f)
    {
        Limb? self = null;
        self = new Limb(start, end, side, front, v => self!.Measured(v))
        {
            Field = field,
            StartCap = startCap,
            EndCap = endCap,
            Reach = reach,
            Aspect = aspect,
            TiltStart = tiltStart,
        };
        return self;
    }

    /// <summary>The point on the axis at v.</summary>
    public Vector3 Center(float v) => Vector3.Lerp(Start, End, v);

    /// <summary>The surface point at (u, v).</summary>
    public Vector3 At(float u, float v)
    {
        if (Field == null) return Center(v) + Section(v).Offset(u, Side, Front);
        var (o, d) = Ray(u, v);
        return o + d * SurfaceMarch.Distance(Field, o, d, Reach);
    }

    /// <summary>The axis direction, start to end.</summary>
    public Vector3 Axis => Vector3.Normalize(End - Start);

    /// <summary>
    /// The ray that finds the surface point (u, v): from the axis at v, straight out at the
    /// angle u (0 the back, 0.25 the side axis, 0.5 the front); over the caps from the cap's
    /// base, tilting to the axis so the end closes in a dome.
    /// </summary>
    public (Vector3 Origin, Vector3 Dir) Ray(float u, float v)
    {
        var ring = RingDirection(u);
        if (StartCap > 0 && v < StartCap)
        {
            var a = v / StartCap * MathF.PI / 2;
            return (Center(StartCap), Vector3.Normalize(ring * MathF.Sin(a) - Axis * MathF.Cos(a)));
        }
        if (EndCap > 0 && v > 1 - EndCap)
        {
            var a = (1 - v) / EndCap * MathF.PI / 2;
            return (Center(1 - EndCap), Vector3.Normalize(ring * MathF.Sin(a) + Axis * MathF.Cos(a)));
        }
        if (Tilted(v))
        {
            var a = TiltAngle(u, v);
            return (Center(TiltStart), Vector3.Normalize(ring * MathF.Cos(a) + Axis * MathF.Sin(a)));
        }
        return (Center(v), ring);
    }

    /// <summary>
    /// A point given by its offset from the axis at v, as a cross-section gives it: where the
    /// rays rise (see <see cref="TiltStart"/>) the offset turns up with them from their origin,
    /// so a shell drawn from the measured cross-section lies over the surface it was measured on.
    /// </summary>
    public Vector3 Place(float v, Vector3 offset)
    {
        if (!Tilted(v)) return Center(v) + offset;
        var axis = Axis;
        var along = Vector3.Dot(offset, axis);
        var across = offset - axis * along;
        var length = across.Length();
        if (length < 1e-9f) return Center(v) + offset;
        var d = across / length;
        var u = MathF.Atan2(Vector3.Dot(d, Side), -Vector3.Dot(d, Front) / Aspect) / MathF.Tau;
        var a = TiltAngle(u, v);
        return Center(TiltStart) + (d * MathF.Cos(a) + axis * MathF.Sin(a)) * length + axis * along;
    }

    /// <summary>The outward normal of the field at a point (the axis-to-point direction on a plain tube).</summary>
    public Vector3 NormalAt(Vector3 p) => Field == null ? Vector3.Normalize(p - Center(0.5f)) : SurfaceMarch.Normal(Field, p);

    /// <summary>
    /// The surface over v0..v1, every radius grown by <paramref name="grow"/> metres and
    /// scaled by <paramref name="scale"/>; an optional shaper bends the grown radius by (u, t).
    /// </summary>
    public Func<float, float, Vector3> Stretch(float v0, float v1, float grow = 0, float scale = 1, Func<float, float, float>? shaper = null)
        => (u, v) =>
        {
            var t = v0 + (v1 - v0) * v;
            var k = shaper?.Invoke(u, v) ?? 1f;
            if (Field != null)
            {
                var (o, d) = Ray(u, t);
                var r = SurfaceMarch.Distance(Field, o, d, Reach);
                return o + d * ((r * scale + grow) * k);
            }
            var s = Section(t);
            var grown = new CrossSection((s.Side * scale + grow) * k, (s.Front * scale + grow) * k, (s.Back * scale + grow) * k, s.Exponent);
            return Center(t) + grown.Offset(u, Side, Front);
        };

    // The cross-section read off the field: the surface's distance from the axis to the side, front and back.
    private CrossSection Measured(float v)
    {
        float R(float u)
        {
            var (o, d) = Ray(u, Math.Clamp(v, StartCap, 1 - EndCap));
            return SurfaceMarch.Distance(Field!, o, d, Reach);
        }
        return new CrossSection(R(0.25f), R(0.5f), R(0f));
    }
}
