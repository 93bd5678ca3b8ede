using System.Numerics;

namespace Engine.Physics;

/// <summary>A box aligned with its object's axes, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths in local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <inheritdoc />
    public override float BoundingRadius => (Size * 0.5f * WorldScale).Length();

    /// <inheritdoc />
    public override bool Intersect(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        // Slab test in the box's own space, where it is axis-aligned; distances are then
        // measured again in world space, since scale changes lengths.
        var toLocal = Transform.WorldToLocal;
        var o = Vector3.Transform(origin, toLocal) - Center;
        var d = Vector3.TransformNormal(direction, toLocal);
        var half = Size * 0.5f;
        distance = 0f;
        normal = Vector3.Zero;
        if (!ShapeMath.RayBox(o, d, half, out var t, out var localNormal)) return false;
        var localHit = o + d * t;
        var hit = Transform.TransformPoint(localHit + Center);
        distance = Vector3.Distance(origin, hit);
        normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        return true;
    }

    /// <inheritdoc />
    public override Vector3 ClosestPoint(Vector3 point)
    {
        var local = Transform.InverseTransformPoint(point) - Center;
        var half = Size * 0.5f;
        var clamped = Vector3.Clamp(local, -half, half);
        return clamped == local ? point : Transform.TransformPoint(clamped + Center);
    }
}
