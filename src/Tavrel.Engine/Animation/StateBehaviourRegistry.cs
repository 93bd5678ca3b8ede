using Engine.Services;

namespace Engine.Animation;

/// <summary>
/// Makes state behaviours from the type names that controllers carry, so content built
/// without the program's code can still name the program's behaviours. The program
/// registers its behaviours at start; an unknown name is logged and left out.
/// </summary>
public static class StateBehaviourRegistry
{
    private static readonly Dictionary<string, Func<StateBehaviour>> Factories = new();
    private static readonly HashSet<string> Reported = new();

    /// <summary>Registers a behaviour type under its class name.</summary>
    public static void Register<T>() where T : StateBehaviour, new() => Register(typeof(T).Name, () => new T());

    /// <summary>Registers a factory under a name (a later registration replaces an earlier one).</summary>
    public static void Register(string name, Func<StateBehaviour> factory)
    {
        lock (Factories) Factories[name] = factory;
    }

    /// <summary>True when a behaviour of that name can be made.</summary>
    public static bool IsRegistered(string name)
    {
        lock (Factories) return Factories.ContainsKey(name);
    }

    /// <summary>A new behaviour of that name, or null (logged once per name) when none is registered.</summary>
    public static StateBehaviour? Create(string name)
    {
        Func<StateBehaviour>? factory;
        lock (Factories)
        {
            if (!Factories.TryGetValue(name, out factory))
            {
                if (Reported.Add(name)) Log.Error($"Unknown animation state behaviour \"{name}\" left out.");
                return null;
            }
        }
        return factory();
    }
}
