using System.Numerics;

namespace Tavrel.Content.Geometry;

/// <summary>
/// Signed distances of shaped primitives (negative inside) and the smooth unions that
/// melt them into organic forms. Bodies are written as such fields; their grids are then
/// placed on the zero set (see <see cref="SurfaceMarch"/>).
/// </summary>
public static class Sdf
{
    /// <summary>A sphere.</summary>
    public static float Sphere(Vector3 p, Vector3 c, float r) => Vector3.Distance(p, c) - r;

    /// <summary>An axis-aligned ellipsoid (a close bound, exact on the axes).</summary>
    public static float Ellipsoid(Vector3 p, Vector3 c, Vector3 radii)
    {
        var q = p - c;
        var k0 = (q / radii).Length();
        if (k0 < 1e-6f) return -MathF.Min(radii.X, MathF.Min(radii.Y, radii.Z));
        var k1 = (q / (radii * radii)).Length();
        return k0 * (k0 - 1) / k1;
    }

    /// <summary>An ellipsoid in a frame: radii along the unit axes a, b and a × b.</summary>
    public static float Ellipsoid(Vector3 p, Vector3 c, Vector3 a, Vector3 b, Vector3 radii)
    {
        var q = p - c;
        var n = Vector3.Cross(a, b);
        return Ellipsoid(new Vector3(Vector3.Dot(q, a), Vector3.Dot(q, b), Vector3.Dot(q, n)), Vector3.Zero, radii);
    }

    /// <summary>A capsule from a to b.</summary>
    public static float Capsule(Vector3 p, Vector3 a, Vector3 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector3.Dot(pa, ba) / MathF.Max(ba.LengthSquared(), 1e-12f), 0, 1);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A cone with rounded ends, radius ra at a and rb at b.</summary>
    public static float RoundCone(Vector3 p, Vector3 a, Vector3 b, float ra, float rb)
    {
        var ba = b - a;
        var l2 = ba.LengthSquared();
        var rr = ra - rb;
        var a2 = l2 - rr * rr;
        var il2 = 1f / l2;
        var pa = p - a;
        var y = Vector3.Dot(pa, ba);
        var z = y - l2;
        var xv = pa * l2 - ba * y;
        var x2 = xv.LengthSquared();
        var y2 = y * y * l2;
        var z2 = z * z * l2;
        var k = MathF.Sign(rr) * rr * rr * x2;
        if (MathF.Sign(z) * a2 * z2 > k) return MathF.Sqrt(x2 + z2) * il2 - rb;
        if (MathF.Sign(y) * a2 * y2 < k) return MathF.Sqrt(x2 + y2) * il2 - ra;
        return (MathF.Sqrt(x2 * a2 * il2) + y * rr) * il2 - ra;
    }

    /// <summary>A box with rounded edges (half sizes include the rounding).</summary>
    public static float RoundBox(Vector3 p, Vector3 c, Vector3 half, float round)
    {
        var q = Vector3.Abs(p - c) - half + new Vector3(round);
        return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0) - round;
    }

    /// <summary>A smooth union: the minimum with a fillet of about k metres.</summary>
    public static float SMin(float a, float b, float k)
    {
        if (k <= 0) return MathF.Min(a, b);
        var h = MathF.Max(k - MathF.Abs(a - b), 0) / k;
        return MathF.Min(a, b) - h * h * k * 0.25f;
    }

    /// <summary>A smooth intersection.</summary>
    public static float SMax(float a, float b, float k) => -SMin(-a, -b, k);

    /// <summary>A smooth subtraction of b from a.</summary>
    public static float SCut(float a, float b, float k) => SMax(a, -b, k);
}
