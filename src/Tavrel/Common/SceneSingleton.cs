using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Engine.Scene;

namespace Tavrel;

/// <summary>
/// The registration rule shared by the managers: the first live manager of a type in a
/// world is its <see cref="Instance"/>; a second one that wakes while the first lives
/// destroys its own scene object and leaves the registration alone. Registrations are kept
/// per world, so separate worlds (parallel tests) never see each other's managers.
/// </summary>
// The table asks its values for a public parameterless constructor (for its own factory,
// unused here); the managers all have one, and the annotation tells the trimmer to keep it.
public static class SceneSingleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T> where T : Behaviour
{
    private static readonly ConditionalWeakTable<World, T> Registered = new();

    /// <summary>The registered live manager of the current world, or null.</summary>
    public static T? Instance
    {
        get
        {
            var world = World.Current;
            if (world == null || !Registered.TryGetValue(world, out var registered)) return null;
            return registered.IsAlive ? registered : null;
        }
    }

    /// <summary>
    /// Called from the wake-up hook. Registers <paramref name="candidate"/> and returns true,
    /// or, when another live manager is registered, destroys the candidate's scene object and
    /// returns false.
    /// </summary>
    public static bool Register(T candidate)
    {
        var world = candidate.SceneObject.World;
        if (world == null) return false;
        if (Registered.TryGetValue(world, out var registered) && registered != candidate && registered.IsAlive)
        {
            world.Destroy(candidate.SceneObject);
            return false;
        }
        Registered.AddOrUpdate(world, candidate);
        return true;
    }
}
