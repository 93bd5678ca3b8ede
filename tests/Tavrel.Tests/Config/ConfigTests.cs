/*
 * Binds a Config to a small character tree and checks what its getters return. Character builds
 * the tree, SetCharacter resolves the head bone and the lists of mesh paths against it, and the
 * getters then hand out the results. The head is looked up by bare name at whatever depth, while a
 * renderer is looked up by its slash-separated path from the root.
 */
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using TavrelConfig = Tavrel.Config;

namespace Tavrel.Tests.Config;

/// <summary>
/// The class is reached through the TavrelConfig alias because inside this namespace the plain name
/// Config means the namespace Tavrel.Tests.Config.
/// </summary>
public class ConfigTests
{
    /// <summary>
    /// Gives a head two levels down, four objects with renderers and one object without.
    /// </summary>
    private static SceneObject Character(World world)
    {
        var root = new SceneObject("Orc");
        var hips = new SceneObject("Hips");
        hips.Transform.SetParent(root.Transform);
        var head = new SceneObject("Head");
        head.Transform.SetParent(hips.Transform);
        foreach (var path in new[] { "Body", "Robes/Short", "Robes/Long", "Cloak" })
        {
            var parent = root.Transform;
            foreach (var part in path.Split('/'))
            {
                // Reuses a part that is already there, so Robes/Short and Robes/Long end up under
                // one Robes object. A second Robes would hide its child from a search by path.
                var next = parent.Find(part) ?? new SceneObject(part).Transform;
                next.SetParent(parent);
                parent = next;
            }
            // After the inner loop the parent is the last part of the path, so Robes itself gets
            // no renderer.
            parent.SceneObject.AddComponent<SkinnedMeshRenderer>();
        }
        // Can be found by path but has no renderer, which is a different failure from a path that
        // leads nowhere.
        new SceneObject("Plain").Transform.SetParent(root.Transform);
        return root;
    }

    [Fact]
    public void Binding_finds_the_head_anywhere_and_each_renderer_by_its_path()
    {
        var world = new World();
        var character = Character(world);
        var config = new TavrelConfig
        {
            folderName = "orc",
            headBone = "Head",
            skinnedMeshes = new[] { "Body" },
            shortRobeMeshes = new[] { "Robes/Short" },
            longRobeMeshes = new[] { "Robes/Long" },
            cloakMeshes = new[] { "Cloak" },
        };
        config.SetCharacter(character);

        Assert.Same(character, config.GetCharacter());
        // The config says just Head, although the object sits at Hips/Head.
        Assert.Equal("Head", config.GetHead()!.SceneObject.Name);
        Assert.Same(character.Transform.Find("Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>(), Assert.Single(config.GetSkinMesshes()));
        Assert.Same(character.Transform.Find("Robes/Short")!.SceneObject.GetComponent<SkinnedMeshRenderer>(), Assert.Single(config.GetShortRobeMeshes()));
        Assert.Same(character.Transform.Find("Robes/Long")!.SceneObject.GetComponent<SkinnedMeshRenderer>(), Assert.Single(config.GetLongRobeMeshes()));
        Assert.Same(character.Transform.Find("Cloak")!.SceneObject.GetComponent<SkinnedMeshRenderer>(), Assert.Single(config.GetCloakMesshes()));
        // Assert.Same compares references: the getter returns the array it already has and does
        // not build a new one per call.
        Assert.Same(config.GetSkinMesshes(), config.GetSkinMesshes());
    }

    [Fact]
    public void Empty_lists_give_empty_arrays_and_a_missing_head_leaves_it_empty()
    {
        var world = new World();
        // Neck does not occur in the tree, and the three lists left out here must still come back
        // as empty arrays, not null.
        var config = new TavrelConfig { headBone = "Neck", skinnedMeshes = new[] { "Body" } };
        config.SetCharacter(Character(world));
        Assert.Null(config.GetHead());
        Assert.NotNull(config.GetShortRobeMeshes());
        Assert.Empty(config.GetShortRobeMeshes());
        Assert.Empty(config.GetLongRobeMeshes());
        Assert.Empty(config.GetCloakMesshes());
    }

    [Fact]
    public void A_path_to_nothing_or_to_a_child_without_a_renderer_leaves_its_place_empty_with_a_log_line()
    {
        var world = new World();
        var config = new TavrelConfig { folderName = "orc", headBone = "Head", skinnedMeshes = new[] { "Plain", "Body", "Robes/Missing" } };
        using var log = Log.Capture();
        config.SetCharacter(Character(world));
        var renderers = config.GetSkinMesshes();
        // A failed path keeps its slot, so index i of the result still belongs to index i of
        // skinnedMeshes. Here slots 0 and 2 are null and Body stays at 1.
        Assert.Equal(3, renderers.Length);
        Assert.Null(renderers[0]);
        Assert.NotNull(renderers[1]);
        Assert.Null(renderers[2]);
        // One error for each failed path, in list order, so the second one names the third path.
        // The head is found and adds none.
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("Robes/Missing", log.Errors[1]);
    }
}
