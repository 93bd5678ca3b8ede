using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere; its radius grows with the largest scale of its object.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in the object's local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            var s = WorldScale;
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    /// <inheritdoc />
    public override float BoundingRadius => WorldRadius;

    /// <inheritdoc />
    public override bool Intersect(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
        => ShapeMath.RaySphere(origin, direction, WorldCenter, WorldRadius, out distance, out normal);

    /// <inheritdoc />
    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        var d = point - c;
        var len = d.Length();
        return len <= r ? point : c + d * (r / len);
    }
}
