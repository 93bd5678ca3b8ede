using Engine.Scene;

namespace Engine.Assets;

/// <summary>
/// A scene-object hierarchy read from a bundle: names, active flags, layers, local
/// transforms, ordered children and components with their settings. The hierarchy itself
/// belongs to no world; <see cref="Instantiate"/> makes live copies of it.
/// </summary>
public sealed class ObjectTemplate
{
    /// <summary>
    /// The most objects, components, materials and embedded meshes one stored template may
    /// hold; a template with more is refused whole. Real templates hold a few dozen of each,
    /// while a text of tiny items could otherwise turn megabytes into millions of objects.
    /// </summary>
    public const int MaxItems = 10_000;

    /// <summary>Wraps a template hierarchy.</summary>
    /// <exception cref="ArgumentException">The root belongs to a world.</exception>
    public ObjectTemplate(string name, SceneObject root)
    {
        if (!root.IsTemplate) throw new ArgumentException("a template's root must belong to no world", nameof(root));
        Name = name;
        Root = root;
    }

    /// <summary>The template's asset name.</summary>
    public string Name { get; }

    /// <summary>The template hierarchy (never part of a frame loop).</summary>
    public SceneObject Root { get; }

    /// <summary>
    /// Creates live objects from the template in <paramref name="world"/> (the current world
    /// when null), under <paramref name="parent"/> or at the root. Their wake-up hooks run
    /// now when the copy is active.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no world to create the objects in.</exception>
    public SceneObject Instantiate(World? world = null, Transform? parent = null)
    {
        var target = world ?? World.Current ?? throw new InvalidOperationException("no world to instantiate the template in");
        return target.Instantiate(Root, parent);
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
