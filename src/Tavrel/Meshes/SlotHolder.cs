using Engine.Scene;

namespace Tavrel.Mesh;

/// <summary>
/// The shared holder "ModularMesh" of armour and effect slots, and the moves of a mesh
/// instance between it and a character's bone.
/// </summary>
internal static class SlotHolder
{
    /// <summary>The holder of the current world, created when missing.</summary>
    public static SceneObject FindOrCreate() =>
        World.Current?.Find(AbstractMesh.HolderName) ?? new SceneObject(AbstractMesh.HolderName);

    /// <summary>
    /// One switched-off instance under <paramref name="holder"/> per template. A template
    /// the loader could not deliver becomes an empty stand-in named after
    /// <paramref name="label"/>, so that indices stay aligned with the catalogue (and an armour
    /// slot's texture slots); showing it shows nothing.
    /// </summary>
    public static SceneObject[] Instantiate(SceneObject?[] templates, SceneObject holder, string label)
    {
        var world = World.Current ?? holder.World;
        var live = new SceneObject[templates.Length];
        for (var i = 0; i < templates.Length; i++)
        {
            SceneObject instance;
            if (templates[i] is { } template && world != null)
            {
                instance = world.Instantiate(template, holder.Transform);
            }
            else
            {
                instance = new SceneObject($"{label} {i} (missing)");
                instance.Transform.SetParent(holder.Transform);
            }
            instance.SetActive(false);
            live[i] = instance;
        }
        return live;
    }

    /// <summary>Hangs <paramref name="instance"/> on <paramref name="anchor"/> at the bone's position and rotation.</summary>
    public static void Attach(SceneObject instance, Transform anchor)
    {
        instance.Transform.SetParent(anchor);
        instance.Transform.Position = anchor.Position;
        instance.Transform.Rotation = anchor.Rotation;
    }

    /// <summary>Switches <paramref name="instance"/> off and hangs it back under <paramref name="holder"/>.</summary>
    public static void PutAway(SceneObject instance, SceneObject holder)
    {
        instance.SetActive(false);
        instance.Transform.SetParent(holder.Transform);
    }
}
