using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>Physics queries against the current world's colliders.</summary>
public static class Physics
{
    /// <summary>A layer mask naming every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// The nearest solid collider along a ray within <paramref name="maxDistance"/>, on a layer
    /// of <paramref name="layerMask"/>. False when nothing is hit (or there is no world).
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        hit = default;
        var system = World.Current?.GetSystem<PhysicsSystem>();
        return system != null && system.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);
    }

    /// <summary>The nearest solid collider along a ray (a camera's screen ray, for example).</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>A mask of one layer.</summary>
    public static int LayerMask(int layer) => 1 << layer;
}
