namespace Engine.Animation;

/// <summary>
/// Controllers by name: a template may name its animator's controller instead of carrying
/// it, and the program registers the builder of each name at start. Each name is built
/// once and shared, as any asset is.
/// </summary>
public static class AnimatorControllerRegistry
{
    private static readonly Dictionary<string, Func<AnimatorController>> Builders = new();
    private static readonly Dictionary<string, AnimatorController> Built = new();

    /// <summary>
    /// Registers the builder of a controller name, replacing a different earlier one.
    /// Registering the same builder again keeps the controller already built, so animators
    /// playing it are not reset.
    /// </summary>
    public static void Register(string name, Func<AnimatorController> build)
    {
        lock (Builders)
        {
            if (Builders.TryGetValue(name, out var existing) && existing.Equals(build)) return;
            Builders[name] = build;
            Built.Remove(name);
        }
    }

    /// <summary>The controller of that name, built on first request; null when none is registered.</summary>
    public static AnimatorController? Get(string name)
    {
        lock (Builders)
        {
            if (Built.TryGetValue(name, out var controller)) return controller;
            if (!Builders.TryGetValue(name, out var build)) return null;
            controller = build();
            Built[name] = controller;
            return controller;
        }
    }
}
