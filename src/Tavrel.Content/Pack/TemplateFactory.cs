using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scene;
using Tavrel.Content.Animation;
using Tavrel.Content.Characters;
using Tavrel.Content.Effects;
using EngineMesh = Engine.Rendering.Mesh;

namespace Tavrel.Content.Pack;

/// <summary>
/// Makes the object templates of the pack: a character (skeleton, skinned body, robes and
/// cloak, animator) and one template per armour piece and effect.
/// </summary>
public static class TemplateFactory
{
    /// <summary>The body renderer's object name (the config's skinned-mesh path).</summary>
    public const string BodyObject = "Body";
    /// <summary>The short robe's object name.</summary>
    public const string ShortRobeObject = "RobeShort";
    /// <summary>The long robe's object name.</summary>
    public const string LongRobeObject = "RobeLong";
    /// <summary>The cloak's object name.</summary>
    public const string CloakObject = "Cloak";

    /// <summary>
    /// The character: the root carries the animator; below it the bone hierarchy from the
    /// hips and the four skinned renderers. Robes and cloak start hidden: a fresh character
    /// wears none.
    /// </summary>
    public static SceneObject Character(RaceContent race, Texture2D skin)
    {
        var key = race.Shape.Key;
        var root = SceneObject.CreateTemplate(key);
        root.AddComponent<Animator>(a => a.ControllerName = HumanoidController.RegistryName);
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var bone in race.Body.Skeleton.Bones)
        {
            var parent = bone.Parent == null ? root.Transform : bones[bone.Parent];
            var obj = SceneObject.CreateTemplate(bone.Name, parent);
            var parentPos = bone.Parent == null ? Vector3.Zero : race.Body.Skeleton.PositionOf(bone.Parent);
            obj.Transform.LocalPosition = bone.Position - parentPos;
            bones[bone.Name] = obj.Transform;
        }
        var order = race.Body.Skeleton.Bones.Select(b => bones[b.Name]).ToArray();
        var bodyMaterial = new Material(ShaderFamily.Diffuse, $"{key}Body") { MainTexture = skin };
        var cloakMaterial = new Material(ShaderFamily.Diffuse, $"{key}Cloak") { DoubleSided = true };
        Skinned(root, BodyObject, race.BodyMesh, bodyMaterial, order, bones["Hips"], true);
        Skinned(root, ShortRobeObject, race.ShortRobeMesh, bodyMaterial, order, bones["Hips"], false);
        Skinned(root, LongRobeObject, race.LongRobeMesh, bodyMaterial, order, bones["Hips"], false);
        Skinned(root, CloakObject, race.CloakMesh, cloakMaterial, order, bones["Hips"], false);
        return root;
    }

    private static void Skinned(SceneObject root, string name, EngineMesh mesh, Material material, Transform[] bones, Transform rootBone, bool active)
    {
        var obj = SceneObject.CreateTemplate(name, root.Transform);
        obj.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Bones = bones;
            r.RootBone = rootBone;
            r.SharedMaterial = material;
        });
        obj.SetActive(active);
    }

    /// <summary>A rigid piece: one object with a mesh renderer; the slot puts its texture on it when worn.</summary>
    public static SceneObject Rigid(string name, EngineMesh mesh)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = new Material(ShaderFamily.Diffuse, name);
        });
        return root;
    }

    /// <summary>An effect: soft sprites with their own unlit material, carrying the glow texture and adding their light.</summary>
    public static SceneObject Effect(EffectPiece piece, EngineMesh mesh, Texture2D glow)
    {
        var root = SceneObject.CreateTemplate(piece.Name);
        root.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.DrawOutline = false;
            r.SharedMaterial = new Material(ShaderFamily.Unlit, piece.Name)
            {
                MainTexture = glow,
                Color = new Color(piece.Color.R, piece.Color.G, piece.Color.B, piece.Color.A),
                Transparent = true,
                Additive = true,
                Emission = 0.6f,
                DoubleSided = true,
            };
        });
        return root;
    }
}
