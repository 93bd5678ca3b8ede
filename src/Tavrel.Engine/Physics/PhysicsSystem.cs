using System.Numerics;
using Engine.Scene;
using Engine.Services;

namespace Engine.Physics;

/// <summary>
/// The colliders of one world: answers ray casts, and once per frame, after the tasks and
/// after animation and navigation have moved things, compares which collider pairs with
/// a trigger among them overlap against the frame before and raises one enter or exit per
/// change on the <see cref="ITriggerHandler"/> behaviours of both objects. A collider that is
/// switched off or destroyed while overlapping raises its exit then.
/// </summary>
public sealed class PhysicsSystem : IWorldSystem
{
    private readonly List<Collider> _colliders = new();
    private HashSet<(Collider, Collider)> _touching = new();
    private HashSet<(Collider, Collider)> _scratch = new();
    private readonly List<(Collider Collider, Vector3 Center, float Reach)> _live = new();

    /// <summary>Last in the after-task phase: triggers see where everything ended up this frame.</summary>
    public int Order => 200;

    /// <summary>The colliders taking part.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    internal void Remove(Collider collider) => _colliders.Remove(collider);

    /// <summary>
    /// The nearest hit along a ray within a distance, among colliders on the layers of the
    /// mask. Triggers are left out unless asked for: they mark volumes, not surfaces.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, bool includeTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance >= 0f)) return false;
        var dir = Vector3.Normalize(direction);
        var best = float.PositiveInfinity;
        foreach (var c in _colliders)
        {
            if (!c.IsActiveAndEnabled || (c.IsTrigger && !includeTriggers)) continue;
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (!c.Intersect(origin, dir, out var distance, out var normal)) continue;
            if (distance > maxDistance || distance >= best) continue;
            best = distance;
            hit = new RaycastHit(origin + dir * distance, normal, distance, c);
        }
        return best < float.PositiveInfinity;
    }

    /// <inheritdoc />
    public void OnAfterTasks(World world)
    {
        _scratch.Clear();
        _live.Clear();
        foreach (var c in _colliders)
            if (c.IsActiveAndEnabled) _live.Add((c, c.WorldCenter, c.BoundingRadius));
        for (var i = 0; i < _live.Count; i++)
            for (var j = i + 1; j < _live.Count; j++)
            {
                var (a, centerA, reachA) = _live[i];
                var (b, centerB, reachB) = _live[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.SceneObject == b.SceneObject) continue;
                // Bounding spheres apart: the exact test cannot find an overlap.
                if (Vector3.Distance(centerA, centerB) > reachA + reachB) continue;
                if (Overlap(a, b)) _scratch.Add(Key(a, b));
            }
        foreach (var pair in _touching)
            if (!_scratch.Contains(pair)) Raise(pair, entered: false);
        foreach (var pair in _scratch)
            if (!_touching.Contains(pair)) Raise(pair, entered: true);
        (_touching, _scratch) = (_scratch, _touching);
    }

    private static bool Overlap(Collider a, Collider b)
    {
        try
        {
            return a.Overlaps(b);
        }
        catch (Exception e)
        {
            Log.Error($"Overlap test of \"{a.Name}\" and \"{b.Name}\" failed: {e.Message}");
            return false;
        }
    }

    // Pairs are kept in creation order so that (a, b) and (b, a) are the same entry.
    private static (Collider, Collider) Key(Collider a, Collider b)
        => a.CreationOrder < b.CreationOrder ? (a, b) : (b, a);

    private static void Raise((Collider A, Collider B) pair, bool entered)
    {
        Notify(pair.A, pair.B, entered);
        Notify(pair.B, pair.A, entered);
    }

    private static void Notify(Collider own, Collider other, bool entered)
    {
        if (own.SceneObject.IsDestroyed) return;
        foreach (var handler in own.SceneObject.GetComponents<ITriggerHandler>())
        {
            if (handler is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                if (entered) handler.OnTriggerEntered(other);
                else handler.OnTriggerExited(other);
            }
            catch (Exception e)
            {
                Log.Error($"{handler.GetType().Name} on \"{own.Name}\" failed in a trigger {(entered ? "enter" : "exit")}: {e}");
            }
        }
    }
}
