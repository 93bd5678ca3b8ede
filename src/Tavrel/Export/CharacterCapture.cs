using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;

namespace Tavrel;

/// <summary>
/// Takes a character as it is shown for an export: every drawn renderer below its root (the
/// skinned body, robes and cloak while shown, the worn armour and effects on their bones),
/// the bones in their rest pose, copies of the textures the materials draw with, and the
/// clips of its state machine. Runs on the frame thread and costs little more than the
/// texture copies; the file itself is made off the frame thread by <see cref="GlbWriter"/>.
/// </summary>
public static class CharacterCapture
{
    // What a renderer's own copy of a material adds to its name.
    private const string InstanceSuffix = " (Instance)";

    /// <summary>
    /// Captures <paramref name="character"/> (its root object) under <paramref name="name"/>.
    /// Renderers that are switched off, hidden, or have no triangles are left out; a skinned
    /// renderer whose bones are missing or lie outside the character is left out with a log line.
    /// </summary>
    public static ExportScene Take(SceneObject character, string name)
    {
        var root = character.Transform;
        var renderers = character.GetComponentsInChildren<Renderer>()
            .Where(r => r.IsActiveAndEnabled && MeshOf(r) is { TriangleCount: > 0 })
            .Where(r => r is not SkinnedMeshRenderer s || BonesUsable(s, root))
            .ToList();

        // The nodes: the root, every bone a skin names and every rigid piece's object, with
        // their ancestors; depth first, so parents come before children.
        var needed = new HashSet<Transform> { root };
        foreach (var renderer in renderers)
        {
            var starts = renderer is SkinnedMeshRenderer skinned ? skinned.Bones : new[] { renderer.Transform };
            foreach (var start in starts)
                for (var t = start; t != null && needed.Add(t); t = t.Parent) { }
        }
        var order = new List<Transform>();
        Collect(root, needed, order);
        var index = new Dictionary<Transform, int>();
        for (var i = 0; i < order.Count; i++) index[order[i]] = i;

        var nodes = RestPose(order, index, renderers);
        var images = new List<ExportImage>();
        var imageOf = new Dictionary<Texture2D, int>(ReferenceEqualityComparer.Instance);
        var materials = new List<ExportMaterial>();
        var materialOf = new Dictionary<ExportMaterial, int>();
        var parts = new List<ExportPart>();
        foreach (var renderer in renderers)
        {
            // Pieces drawn alike share one material in the file, whatever their instances are called.
            var material = MaterialOf(renderer.SharedMaterial, images, imageOf);
            var look = material with { Name = "" };
            if (!materialOf.TryGetValue(look, out var m))
            {
                m = materials.Count;
                materials.Add(material);
                materialOf[look] = m;
            }
            var mesh = MeshOf(renderer)!;
            parts.Add(renderer is SkinnedMeshRenderer s
                ? new ExportPart(renderer.Name, mesh, m, renderer.TextureRect, -1, s.Bones.Select(b => index[b]).ToArray())
                : new ExportPart(renderer.Name, mesh, m, renderer.TextureRect, index[renderer.Transform], Array.Empty<int>()));
        }
        var animations = Animations(character.GetComponent<Animator>()?.Controller);
        return new ExportScene(name, nodes, parts, materials, images, animations);
    }

    private static Engine.Rendering.Mesh? MeshOf(Renderer renderer) => renderer switch
    {
        SkinnedMeshRenderer s => s.Mesh,
        MeshRenderer m => m.Mesh,
        _ => null,
    };

    // A skin needs a bind pose per bone and every bone below the character's root.
    private static bool BonesUsable(SkinnedMeshRenderer renderer, Transform root)
    {
        var mesh = renderer.Mesh!;
        string? problem = null;
        if (renderer.Bones.Length == 0 || mesh.BindPoses.Length < renderer.Bones.Length || !mesh.IsSkinned)
            problem = $"it has {renderer.Bones.Length} bones and {mesh.BindPoses.Length} bind poses";
        else if (renderer.Bones.Any(b => b == null || b.IsDestroyed || !IsBelow(b, root)))
            problem = "one of its bones is missing or not part of the character";
        else if (mesh.BoneWeights.Any(w => Math.Max(Math.Max(w.i0, w.i1), Math.Max(w.i2, w.i3)) >= renderer.Bones.Length))
            problem = "a vertex names a bone it does not have";
        if (problem == null) return true;
        Log.Error($"The skinned mesh \"{renderer.Name}\" is left out of the export: {problem}.");
        return false;
    }

    private static bool IsBelow(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private static void Collect(Transform t, HashSet<Transform> needed, List<Transform> order)
    {
        if (!needed.Contains(t)) return;
        order.Add(t);
        foreach (var child in t.Children) Collect(child, needed, order);
    }

    // Bones take their rest pose from the bind poses (the inverse of a bind pose is the bone's
    // place in the character at binding), whatever pose the animation holds them in now; other
    // nodes keep their transform relative to their parent. The root is the file's origin.
    private static List<ExportNode> RestPose(List<Transform> order, Dictionary<Transform, int> index, List<Renderer> renderers)
    {
        var bound = new Dictionary<Transform, Matrix4x4>();
        foreach (var skinned in renderers.OfType<SkinnedMeshRenderer>())
            for (var i = 0; i < skinned.Bones.Length; i++)
                if (!bound.ContainsKey(skinned.Bones[i]) && Matrix4x4.Invert(skinned.Mesh!.BindPoses[i], out var place))
                    bound[skinned.Bones[i]] = place;

        var global = new Matrix4x4[order.Count];
        var nodes = new List<ExportNode>(order.Count);
        for (var i = 0; i < order.Count; i++)
        {
            var t = order[i];
            if (i == 0)
            {
                global[0] = Matrix4x4.Identity;
                nodes.Add(new ExportNode(t.SceneObject.Name, -1, Vector3.Zero, Quaternion.Identity, Vector3.One));
                continue;
            }
            var parent = index[t.Parent!];
            global[i] = bound.TryGetValue(t, out var place) ? place : t.LocalMatrix * global[parent];
            var local = bound.ContainsKey(t) && Matrix4x4.Invert(global[parent], out var up) ? global[i] * up : t.LocalMatrix;
            if (!Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
                (scale, rotation, translation) = (t.LocalScale, t.LocalRotation, t.LocalPosition);
            nodes.Add(new ExportNode(t.SceneObject.Name, parent, translation, Quaternion.Normalize(rotation), scale));
        }
        return nodes;
    }

    private static ExportMaterial MaterialOf(Material? material, List<ExportImage> images, Dictionary<Texture2D, int> imageOf)
    {
        if (material == null) return new ExportMaterial("Default", ShaderFamily.Diffuse, -1, Color.White, false, false, 0f);
        var image = -1;
        if (material.MainTexture is { } texture && !imageOf.TryGetValue(texture, out image))
        {
            image = images.Count;
            // A copy: the atlases' pixels are recomposed in place by later edits.
            images.Add(new ExportImage(texture.Name, texture.Width, texture.Height, (Color32[])texture.Pixels.Clone(), texture.Smooth, texture.MipMaps));
            imageOf[texture] = image;
        }
        var name = material.Name.EndsWith(InstanceSuffix, StringComparison.Ordinal) ? material.Name[..^InstanceSuffix.Length] : material.Name;
        return new ExportMaterial(name, material.Family, image, material.Color, material.Transparent, material.DoubleSided, material.Emission);
    }

    /// <summary>
    /// The clips of a state machine as animations: every clip once, in the order its states
    /// list them, grouped by the first word of its name, so that clips named "JumpStart",
    /// "JumpAir" and "JumpLand" play one after another as "jump". Names are lower case.
    /// </summary>
    public static IReadOnlyList<ExportAnimation> Animations(AnimatorController? controller)
    {
        if (controller == null) return Array.Empty<ExportAnimation>();
        var clips = new List<AnimationClip>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var state in controller.States) Gather(state.Motion, clips, seen);
        var groups = new List<(string Name, List<AnimationClip> Clips)>();
        foreach (var clip in clips)
        {
            var key = FirstWord(clip.Name).ToLowerInvariant();
            var group = groups.FindIndex(g => g.Name == key);
            if (group < 0) groups.Add((key, new List<AnimationClip> { clip }));
            else groups[group].Clips.Add(clip);
        }
        return groups.Select(g => new ExportAnimation(g.Name, g.Clips)).ToList();
    }

    private static void Gather(Motion? motion, List<AnimationClip> clips, HashSet<string> seen)
    {
        switch (motion)
        {
            case AnimationClip clip when clip.Length > 0 && seen.Add(clip.Name):
                clips.Add(clip);
                break;
            case BlendTree1D tree:
                foreach (var child in tree.Children) Gather(child.Motion, clips, seen);
                break;
        }
    }

    // "JumpStart" gives "Jump"; a name without a second capital is its own first word.
    private static string FirstWord(string name)
    {
        if (name.Length == 0) return "clip";
        var end = 1;
        while (end < name.Length && !char.IsUpper(name[end]) && name[end] != '_' && name[end] != ' ') end++;
        return name[..end];
    }
}
