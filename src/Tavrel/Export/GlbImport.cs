/*
 * Turns a parsed glTF model into live scene objects in two passes. The first walks the default
 * scene and makes one object per node, recording each in a node-to-transform map; the second goes
 * through that map and gives nodes with a mesh their renderers. Skins need the finished map, since
 * their joints are looked up in it. Textures and materials are cached by their index in the file
 * for the length of one build, and the map is handed to the caller, who can use it to pose the
 * nodes.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using SharpGLTF.Schema2;
using EngineMaterial = Engine.Rendering.Material;
using EngineMesh = Engine.Rendering.Mesh;
using GltfMaterial = SharpGLTF.Schema2.Material;

namespace Tavrel;

/// <summary>
/// Reads a glTF binary back into scene objects: a node per node, skinned and rigid renderers
/// for the meshes, textures decoded from the file's PNG images, and materials of the family
/// the material stands for (unlit, standard by its roughness, else diffuse). Used to show an
/// export beside the editor's character and to check what a file holds.
/// </summary>
public static class GlbImport
{
    /// <summary>Parses a GLB; throws what the reader throws for a file it cannot read.</summary>
    public static ModelRoot Read(byte[] glb) => ModelRoot.ParseGLB(glb);

    /// <summary>
    /// Creates the model's default scene under a new object named <paramref name="name"/> in
    /// the current world; <paramref name="nodes"/> tells which transform stands for which node.
    /// </summary>
    public static SceneObject Build(ModelRoot model, string name, out Dictionary<Node, Transform> nodes)
    {
        // This object is an extra level above the file's own top nodes, so moving it leaves their
        // imported local poses as they were.
        var root = new SceneObject(name);
        var map = new Dictionary<Node, Transform>();
        foreach (var top in model.DefaultScene.VisualChildren) Place(top, root.Transform, map);
        var textures = new Dictionary<int, Texture2D?>();
        var materials = new Dictionary<int, EngineMaterial>();
        // Runs only after all nodes are placed, because a mesh node can come before the joints its
        // skin names. The part objects made below are not entered in the map, so it does not
        // change while it is enumerated.
        foreach (var (node, transform) in map)
        {
            if (node.Mesh == null) continue;
            foreach (var primitive in node.Mesh.Primitives)
            {
                // A single primitive is drawn by the node's own object; with two or more, each
                // gets a child object, as each has its own mesh and material.
                var holder = node.Mesh.Primitives.Count == 1 ? transform.SceneObject : Child(node.Name + " part", transform);
                var mesh = MeshOf(primitive, node.Skin);
                var material = primitive.Material == null ? new EngineMaterial(ShaderFamily.Diffuse) : MaterialOf(primitive.Material, materials, textures);
                if (node.Skin != null && mesh.IsSkinned)
                    holder.AddComponent<SkinnedMeshRenderer>(r =>
                    {
                        r.Mesh = mesh;
                        // Kept in the skin's joint order, because the vertices' bone indices and
                        // the bind poses count in that same order.
                        r.Bones = node.Skin.Joints.Select(j => map[j]).ToArray();
                        r.RootBone = map[node.Skin.Joints[0]];
                        r.SharedMaterial = material;
                    });
                else
                    holder.AddComponent<MeshRenderer>(r =>
                    {
                        r.Mesh = mesh;
                        r.SharedMaterial = material;
                    });
            }
        }
        nodes = map;
        return root;
    }

    /// <summary>
    /// Depth first, so a parent's object exists before its children are hung under it.
    /// </summary>
    private static void Place(Node node, Transform parent, Dictionary<Node, Transform> map)
    {
        var obj = Child(node.Name ?? "Node", parent);
        // Applied after parenting, since the pose is relative to the parent.
        ApplyPose(node.LocalTransform, obj.Transform);
        map[node] = obj.Transform;
        foreach (var child in node.VisualChildren) Place(child, obj.Transform, map);
    }

    private static SceneObject Child(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent);
        return obj;
    }

    /// <summary>Puts a node's transform on a scene transform.</summary>
    public static void ApplyPose(SharpGLTF.Transforms.AffineTransform pose, Transform transform)
    {
        // A matrix that cannot be split into scale, rotation and translation leaves the transform
        // as it was.
        if (!pose.TryDecompose(out var scale, out var rotation, out var translation)) return;
        transform.LocalPosition = translation;
        transform.LocalRotation = rotation;
        transform.LocalScale = scale;
    }

    /// <summary>
    /// Builds a new mesh on each call, so nodes that share a glTF mesh get separate copies.
    /// Positions are required; missing normals and texture coordinates start as zeros of the same
    /// count.
    /// </summary>
    private static EngineMesh MeshOf(MeshPrimitive primitive, Skin? skin)
    {
        var mesh = new EngineMesh { Name = primitive.LogicalParent.Name ?? "Mesh" };
        mesh.Vertices = primitive.GetVertexAccessor("POSITION").AsVector3Array().ToArray();
        var count = mesh.Vertices.Length;
        mesh.Normals = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array().ToArray() ?? new Vector3[count];
        // glTF's images start at the top row, the engine's at the bottom.
        mesh.Uv = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array().Select(uv => new Vector2(uv.X, 1f - uv.Y)).ToArray() ?? new Vector2[count];
        mesh.Triangles = primitive.GetIndices().Select(i => (int)i).ToArray();
        if (skin != null && primitive.GetVertexAccessor("JOINTS_0") is { } joints && primitive.GetVertexAccessor("WEIGHTS_0") is { } weights)
        {
            var j = joints.AsVector4Array();
            var w = weights.AsVector4Array();
            mesh.BoneWeights = new BoneWeight4[count];
            for (var v = 0; v < count; v++)
                mesh.BoneWeights[v] = new BoneWeight4
                {
                    i0 = (byte)j[v].X,
                    i1 = (byte)j[v].Y,
                    i2 = (byte)j[v].Z,
                    i3 = (byte)j[v].W,
                    w0 = w[v].X,
                    w1 = w[v].Y,
                    w2 = w[v].Z,
                    w3 = w[v].W,
                };
            mesh.BindPoses = skin.InverseBindMatrices.ToArray();
        }
        // Has to follow the vertices and triangles, from which the normals are computed; it
        // replaces the zeros put in above.
        if (primitive.GetVertexAccessor("NORMAL") == null) mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }

    private static EngineMaterial MaterialOf(GltfMaterial source, Dictionary<int, EngineMaterial> made, Dictionary<int, Texture2D?> textures)
    {
        // Primitives with the same material index share one instance, so changing it on one part
        // shows on the others.
        if (made.TryGetValue(source.LogicalIndex, out var known)) return known;
        // The writer gives the standard family roughness 0.5 and other lit families 1: 0.5 is
        // below the limit of 1 and reads as standard, while 1 is not and reads as diffuse.
        var family = source.Unlit ? ShaderFamily.Unlit
            : source.FindChannel("MetallicRoughness") is { } surface && surface.GetFactor("RoughnessFactor") < GlbWriter.DiffuseRoughness ? ShaderFamily.Standard
            : ShaderFamily.Diffuse;
        var material = new EngineMaterial(family, source.Name ?? "Material")
        {
            Transparent = source.Alpha == AlphaMode.BLEND,
            DoubleSided = source.DoubleSided,
        };
        if (source.FindChannel("BaseColor") is { } baseColor)
        {
            // For an exported unlit material the glow is already multiplied in: a channel of 0.5
            // with emission 0.5 comes back as 0.75.
            var c = baseColor.Color;
            material.Color = new Color(c.X, c.Y, c.Z, c.W);
            if (baseColor.Texture?.PrimaryImage is { } image)
            {
                // Keyed by image, so a PNG used by several materials is decoded once.
                if (!textures.TryGetValue(image.LogicalIndex, out var texture))
                    textures[image.LogicalIndex] = texture = Texture2D.FromPng(image.Content.Content.ToArray(), image.Name ?? "Image");
                material.MainTexture = texture;
            }
        }
        // Only whether there is a glow survives: an emission written as 0.3 on a white material
        // comes back as 1.
        if (source.FindChannel("Emissive") is { } emissive && emissive.Color is { X: > 0 } or { Y: > 0 } or { Z: > 0 }) material.Emission = 1f;
        made[source.LogicalIndex] = material;
        return material;
    }
}
