using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Overlap of two collider shapes. Each shape is taken as a convex core grown by a radius
/// (a sphere is a point, a capsule a segment, a box and the ground are their own core with
/// no radius); two shapes overlap when their cores lie no further apart than the sum of
/// the radii. The core distance is found by projecting back and forth between the cores,
/// which converges for convex sets and is exact at once when one core is a point.
/// </summary>
internal static class ShapeOverlap
{
    private const int MaxIterations = 64;
    private const float Tolerance = 1e-4f;

    public static bool Test(Collider a, Collider b)
    {
        var (startA, radiusA) = Core(a);
        var (_, radiusB) = Core(b);
        var reach = radiusA + radiusB;
        var p = startA;
        var q = CoreClosest(b, p);
        for (var i = 0; i < MaxIterations; i++)
        {
            if (Vector3.Distance(p, q) <= reach + Tolerance) return true;
            var next = CoreClosest(a, q);
            var nextQ = CoreClosest(b, next);
            // Converged: the pair no longer comes closer.
            if (Vector3.DistanceSquared(next, p) < 1e-12f && Vector3.DistanceSquared(nextQ, q) < 1e-12f) break;
            p = next;
            q = nextQ;
        }
        return Vector3.Distance(p, q) <= reach + Tolerance;
    }

    // A point inside the core to start from, and the radius grown around the core.
    private static (Vector3 Start, float Radius) Core(Collider c) => c switch
    {
        SphereCollider s => (s.WorldCenter, s.WorldRadius),
        CapsuleCollider k => (k.WorldCenter, k.WorldSegment.Radius),
        _ => (c.WorldCenter, 0f),
    };

    private static Vector3 CoreClosest(Collider c, Vector3 point)
    {
        switch (c)
        {
            case SphereCollider s:
                return s.WorldCenter;
            case CapsuleCollider k:
                var (a, b, _) = k.WorldSegment;
                return ShapeMath.ClosestOnSegment(point, a, b);
            default:
                return c.ClosestPoint(point);
        }
    }

    /// <summary>
    /// How far a segment stays from a collider's surface (0 or less when they touch); used
    /// to test a standing agent's clearance.
    /// </summary>
    public static float SegmentClearance(Collider c, Vector3 a, Vector3 b)
    {
        var (_, radius) = Core(c);
        var p = (a + b) * 0.5f;
        var q = CoreClosest(c, p);
        for (var i = 0; i < MaxIterations; i++)
        {
            var next = ShapeMath.ClosestOnSegment(q, a, b);
            var nextQ = CoreClosest(c, next);
            var done = Vector3.DistanceSquared(next, p) < 1e-12f && Vector3.DistanceSquared(nextQ, q) < 1e-12f;
            p = next;
            q = nextQ;
            if (done) break;
        }
        return Vector3.Distance(p, q) - radius;
    }
}
