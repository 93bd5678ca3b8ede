using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// A convex shape attached to an object, on the object's layer. Solid colliders are hit by
/// ray casts; trigger colliders (<see cref="IsTrigger"/>) report objects that enter and
/// leave them to the <see cref="ITriggerHandler"/> behaviours of both objects. Shapes
/// follow their object's transform every frame, so a collider may ride on anything,
/// the main camera included.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Whether the collider is a trigger volume rather than a solid.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The shape's centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>
    /// Intersects a ray (unit direction) with the shape: the distance to the first surface
    /// point ahead of the origin and the outward normal there. A ray that starts inside the
    /// shape does not hit it, so a cast from within a collider (a camera's own, a
    /// character's body) sees the world around it.
    /// </summary>
    public abstract bool Intersect(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal);

    /// <summary>The point of the shape nearest to a world point (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>The radius of a sphere about <see cref="WorldCenter"/> that holds the whole shape.</summary>
    public abstract float BoundingRadius { get; }

    /// <summary>Whether this shape and another touch or overlap.</summary>
    public virtual bool Overlaps(Collider other) => ShapeOverlap.Test(this, other);

    /// <inheritdoc />
    protected internal override void OnEnabled() => SceneObject.World?.GetOrAddSystem<PhysicsSystem>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisabled() => SceneObject.World?.GetSystem<PhysicsSystem>()?.Remove(this);

    /// <inheritdoc />
    protected internal override void OnDestroyed() => SceneObject.World?.GetSystem<PhysicsSystem>()?.Remove(this);

    /// <summary>The larger of the absolute world scales along two of the object's axes or all three.</summary>
    protected Vector3 WorldScale
    {
        get
        {
            var m = Transform.LocalToWorld;
            return new Vector3(
                new Vector3(m.M11, m.M12, m.M13).Length(),
                new Vector3(m.M21, m.M22, m.M23).Length(),
                new Vector3(m.M31, m.M32, m.M33).Length());
        }
    }
}
