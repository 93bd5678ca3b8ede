using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// An endless ground through its object's position, facing its object's up; everything
/// below the surface counts as solid ground.
/// </summary>
public sealed class GroundPlane : Collider
{
    /// <summary>The surface normal in world space.</summary>
    public Vector3 Normal => Vector3.Normalize(Transform.Up);

    /// <inheritdoc />
    public override float BoundingRadius => float.PositiveInfinity;

    /// <inheritdoc />
    public override bool Intersect(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        normal = Normal;
        var height = Vector3.Dot(origin - WorldCenter, normal);
        distance = 0f;
        if (height <= 0f) return false;
        var approach = Vector3.Dot(direction, normal);
        if (approach >= 0f) return false;
        distance = height / -approach;
        return true;
    }

    /// <inheritdoc />
    public override Vector3 ClosestPoint(Vector3 point)
    {
        var n = Normal;
        var height = Vector3.Dot(point - WorldCenter, n);
        return height <= 0f ? point : point - n * height;
    }
}
