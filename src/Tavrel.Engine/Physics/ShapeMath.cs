/*
 * Finds where a ray first enters a sphere, capsule or box, and which point of a segment lies
 * nearest to another. The methods keep no state and work only on the values passed in. The capsule
 * test uses the closest point to reject a start within its surface and the sphere test for its
 * caps. Ray tests report entries from outside only, so a start inside or on the surface is a miss.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Ray and closest-point formulas for the collider shapes. Rays have unit directions.</summary>
internal static class ShapeMath
{
    private const float Epsilon = 1e-8f;

    /// <summary>The point of segment AB nearest to P.</summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment shrunk to a point would make the division below blow up, so its end is the
        // answer.
        if (len2 < Epsilon) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>A ray from outside against a sphere.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        var m = o - c;
        var outside = Vector3.Dot(m, m) - r * r;
        var b = Vector3.Dot(m, d);
        if (outside <= 0f || b > 0f) return false;
        // With d of unit length the quadratic is t² + 2bt + outside = 0, and its smaller root is
        // the entry. Aimed at the centre from 5 away with r = 1: outside = 24, b = -5, disc = 1, t
        // = 4.
        var disc = b * b - outside;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>A ray from outside against a capsule (segment AB, radius r): its body or either cap.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = Vector3.Zero;
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, a, b)) <= r * r) return false;
        var ba = b - a;
        var oa = o - a;
        var baba = Vector3.Dot(ba, ba);
        if (baba > Epsilon)
        {
            // The infinite cylinder around AB, kept only between the end planes.
            var bard = Vector3.Dot(ba, d);
            var baoa = Vector3.Dot(ba, oa);
            var k2 = baba - bard * bard;
            var k1 = baba * Vector3.Dot(oa, d) - baoa * bard;
            var k0 = baba * Vector3.Dot(oa, oa) - baoa * baoa - r * r * baba;
            var h = k1 * k1 - k2 * k0;
            // k2 nears zero when the ray runs along the axis, where only a cap can be entered.
            if (k2 > Epsilon && h >= 0f)
            {
                var body = (-k1 - MathF.Sqrt(h)) / k2;
                var y = baoa + body * bard;
                // y runs from 0 at A to baba at B; a hit beyond that is left to the caps.
                if (body >= 0f && y > 0f && y < baba)
                {
                    t = body;
                    normal = Vector3.Normalize(oa + d * body - ba * (y / baba));
                }
            }
        }
        foreach (var cap in new[] { a, b })
            if (RaySphere(o, d, cap, r, out var tc, out var nc) && tc < t)
            {
                t = tc;
                normal = nc;
            }
        return !float.IsPositiveInfinity(t);
    }

    /// <summary>A ray from outside against an axis-aligned box at the origin (half extents h). d need not be unit.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 h, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oi = Component(o, axis);
            var di = Component(d, axis);
            var hi = Component(h, axis);
            if (MathF.Abs(di) < Epsilon)
            {
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin)
            {
                // The ray is in the box only once it is inside all three slabs, so the latest
                // entry sets both t and the face normal.
                tMin = t1;
                normal = Axis(axis) * -MathF.Sign(di);
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        // The start is outside, so a negative entry means the box lies behind it.
        if (tMin < 0f) return false;
        t = tMin;
        return true;
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 Axis(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
}
