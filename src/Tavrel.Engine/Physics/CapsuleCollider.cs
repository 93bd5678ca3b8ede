using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A capsule: a segment along one local axis with a radius, its total length
/// <see cref="Height"/> (end caps included), as character bodies use.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Total length along the axis in local units, end caps included.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y (default), 2 = Z.</summary>
    public int Direction { get; set; } = 1;

    /// <summary>The world end points of the capsule's inner segment and its world radius.</summary>
    public (Vector3 A, Vector3 B, float Radius) WorldSegment
    {
        get
        {
            var s = WorldScale;
            var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
            var (along, across) = Direction switch
            {
                0 => (s.X, MathF.Max(s.Y, s.Z)),
                2 => (s.Z, MathF.Max(s.X, s.Y)),
                _ => (s.Y, MathF.Max(s.X, s.Z)),
            };
            var radius = Radius * across;
            var half = MathF.Max(0f, Height * along * 0.5f - radius);
            var worldAxis = Vector3.Normalize(Transform.TransformDirection(axis));
            var c = WorldCenter;
            return (c - worldAxis * half, c + worldAxis * half, radius);
        }
    }

    /// <inheritdoc />
    public override float BoundingRadius
    {
        get
        {
            var (a, b, r) = WorldSegment;
            return Vector3.Distance(a, b) * 0.5f + r;
        }
    }

    /// <inheritdoc />
    public override bool Intersect(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var (a, b, r) = WorldSegment;
        return ShapeMath.RayCapsule(origin, direction, a, b, r, out distance, out normal);
    }

    /// <inheritdoc />
    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b, r) = WorldSegment;
        var onAxis = ShapeMath.ClosestOnSegment(point, a, b);
        var d = point - onAxis;
        var len = d.Length();
        return len <= r ? point : onAxis + d * (r / len);
    }
}
