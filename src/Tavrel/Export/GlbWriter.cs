using System.Numerics;
using System.Reflection;
using Engine.Animation;
using Engine.Rendering;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;

namespace Tavrel;

/// <summary>
/// Writes a captured character as one glTF 2.0 binary (GLB): the nodes in their rest pose, a
/// skin per set of joints, the parts with their texture rectangles baked into their texture
/// coordinates, the textures as PNG images inside the file, materials after the shader family,
/// and the animations sampled at <see cref="SamplesPerSecond"/>. Pure computation: safe off
/// the frame thread, since a capture holds copies of everything that edits change.
/// </summary>
public static class GlbWriter
{
    /// <summary>Keys per second of the sampled animations.</summary>
    public const int SamplesPerSecond = 30;

    /// <summary>Roughness given to the lit families (no glossy term but the standard family's).</summary>
    public const float DiffuseRoughness = 1f, StandardRoughness = 0.5f;

    /// <summary>What the file names as its maker: the program and its version.</summary>
    public static string Generator { get; } = "Tavrel " + (typeof(GlbWriter).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "");

    /// <summary>
    /// The file's bytes. <paramref name="runAll"/> runs the image encodings (one job per image,
    /// by index); by default on the thread pool, side by side.
    /// </summary>
    public static byte[] Write(ExportScene scene, Action<int, Action<int>>? runAll = null)
    {
        var model = Build(scene, runAll);
        using var stream = new MemoryStream();
        model.WriteGLB(stream, new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
        return stream.ToArray();
    }

    /// <summary>The glTF model of a capture (what <see cref="Write"/> encodes).</summary>
    public static ModelRoot Build(ExportScene scene, Action<int, Action<int>>? runAll = null)
    {
        var model = ModelRoot.CreateModel();
        model.Asset.Generator = Generator;
        var gltfScene = model.UseScene(scene.Name);

        var nodes = new Node[scene.Nodes.Count];
        for (var i = 0; i < nodes.Length; i++)
        {
            var n = scene.Nodes[i];
            nodes[i] = n.Parent < 0 ? gltfScene.CreateNode(n.Name) : nodes[n.Parent].CreateNode(n.Name);
            if (n.Parent >= 0) nodes[i].LocalTransform = new AffineTransform(n.Scale, n.Rotation, n.Translation);
        }

        var images = Images(model, scene.Images, runAll ?? ((n, job) => Parallel.For(0, n, job)));
        var materials = scene.Materials.Select(m => Material(model, m, images, scene.Images)).ToArray();
        var skins = new Dictionary<string, Skin>(StringComparer.Ordinal);
        foreach (var part in scene.Parts)
        {
            var material = scene.Materials[part.Material];
            var mesh = Mesh(model, part, materials[part.Material], textured: material.Image >= 0);
            if (part.IsSkinned)
            {
                // A skinned mesh hangs at the top of the file: its joints place it, not its node.
                var node = gltfScene.CreateNode(part.Name);
                node.Mesh = mesh;
                node.Skin = SkinOf(model, part, nodes, skins);
            }
            else
            {
                var node = nodes[part.Node];
                // A node carries one mesh; a second part on the same object gets a child of its own.
                if (node.Mesh != null) node = node.CreateNode(part.Name);
                node.Mesh = mesh;
            }
        }
        foreach (var animation in scene.Animations) Animate(model, animation, scene.Nodes, nodes);
        return model;
    }

    private static Image[] Images(ModelRoot model, IReadOnlyList<ExportImage> images, Action<int, Action<int>> runAll)
    {
        // The encoding is most of an export's time: the images are encoded side by side.
        var png = new byte[images.Count][];
        runAll(images.Count, i => png[i] = PngCodec.Encode(images[i].Pixels, images[i].Width, images[i].Height));
        var result = new Image[images.Count];
        for (var i = 0; i < images.Count; i++)
        {
            result[i] = model.CreateImage(images[i].Name);
            result[i].Content = new SharpGLTF.Memory.MemoryImage(png[i]);
        }
        return result;
    }

    private static GltfMaterial Material(ModelRoot model, ExportMaterial source, Image[] images, IReadOnlyList<ExportImage> sources)
    {
        var material = model.CreateMaterial(source.Name);
        if (source.Family == ShaderFamily.Unlit) material.InitializeUnlit();
        else material.InitializePBRMetallicRoughness();
        var baseColor = material.FindChannel("BaseColor")!.Value;
        var c = source.Color;
        // The unlit family draws its colour brightened by the emission (a glow); glTF's unlit
        // colour cannot pass 1, so the glow is the colour so brightened, as far as it goes.
        var glowing = source.Family == ShaderFamily.Unlit ? 1f + Math.Max(0f, source.Emission) : 1f;
        baseColor.Color = new Vector4(Math.Min(1f, c.r * glowing), Math.Min(1f, c.g * glowing), Math.Min(1f, c.b * glowing), c.a);
        if (source.Image >= 0)
        {
            // Filtered as the editor draws the texture.
            var image = sources[source.Image];
            var min = image.Smooth
                ? image.MipMaps ? TextureMipMapFilter.LINEAR_MIPMAP_LINEAR : TextureMipMapFilter.LINEAR
                : image.MipMaps ? TextureMipMapFilter.NEAREST_MIPMAP_NEAREST : TextureMipMapFilter.NEAREST;
            var mag = image.Smooth ? TextureInterpolationFilter.LINEAR : TextureInterpolationFilter.NEAREST;
            baseColor.SetTexture(0, model.UseTexture(images[source.Image], model.UseTextureSampler(TextureWrapMode.REPEAT, TextureWrapMode.REPEAT, min, mag)));
        }
        if (source.Family != ShaderFamily.Unlit)
        {
            var surface = material.FindChannel("MetallicRoughness")!.Value;
            surface.SetFactor("MetallicFactor", 0f);
            surface.SetFactor("RoughnessFactor", source.Family == ShaderFamily.Standard ? StandardRoughness : DiffuseRoughness);
            if (source.Emission > 0f)
            {
                var glow = Math.Min(source.Emission, 1f);
                var emissive = material.FindChannel("Emissive")!.Value;
                emissive.Color = new Vector4(c.r * glow, c.g * glow, c.b * glow, 1f);
            }
        }
        material.Alpha = source.Transparent ? AlphaMode.BLEND : AlphaMode.OPAQUE;
        material.DoubleSided = source.DoubleSided;
        return material;
    }

    private static GltfMesh Mesh(ModelRoot model, ExportPart part, GltfMaterial material, bool textured)
    {
        var source = part.Mesh;
        var count = source.Vertices.Length;
        var mesh = model.CreateMesh(part.Name);
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", GltfAccessors.Vertices<Vector3>(model, source.Vertices, DimensionType.VEC3, bounds: true));
        if (source.Normals.Length == count)
            primitive.SetVertexAccessor("NORMAL", GltfAccessors.Vertices<Vector3>(model, UnitNormals(source.Normals), DimensionType.VEC3));
        if (textured && source.Uv.Length == count)
            primitive.SetVertexAccessor("TEXCOORD_0", GltfAccessors.Vertices<Vector2>(model, BakedUv(source.Uv, part.TextureRect), DimensionType.VEC2));
        if (part.IsSkinned)
        {
            var (joints, weights) = Influences(source.BoneWeights);
            primitive.SetVertexAccessor("JOINTS_0", GltfAccessors.Joints(model, joints));
            primitive.SetVertexAccessor("WEIGHTS_0", GltfAccessors.Vertices<Vector4>(model, weights, DimensionType.VEC4));
        }
        primitive.SetIndexAccessor(GltfAccessors.Indices(model, source.Triangles, count));
        primitive.Material = material;
        return mesh;
    }

    /// <summary>
    /// Texture coordinates as glTF reads them: the renderer's rectangle applied (an armour
    /// piece made for a texture of its own reads its block of the atlas) and v turned over,
    /// since glTF's images start at the top row and the engine's at the bottom.
    /// </summary>
    public static Vector2[] BakedUv(Vector2[] uv, Vector4 rect)
    {
        var baked = new Vector2[uv.Length];
        for (var i = 0; i < uv.Length; i++)
            baked[i] = new Vector2(rect.X + uv[i].X * rect.Z, 1f - (rect.Y + uv[i].Y * rect.W));
        return baked;
    }

    private static Vector3[] UnitNormals(Vector3[] normals)
    {
        var unit = new Vector3[normals.Length];
        for (var i = 0; i < unit.Length; i++)
            unit[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return unit;
    }

    /// <summary>
    /// Joints and weights as the format requires them: a joint named twice is summed into one
    /// entry, unused entries have joint 0 and weight 0, and the weights add up to one.
    /// </summary>
    public static (byte[] Joints, Vector4[] Weights) Influences(BoneWeight4[] influences)
    {
        var joints = new byte[influences.Length * 4];
        var weights = new Vector4[influences.Length];
        Span<byte> j = stackalloc byte[4];
        Span<float> w = stackalloc float[4];
        for (var v = 0; v < influences.Length; v++)
        {
            var b = influences[v];
            ReadOnlySpan<(byte Joint, float Weight)> given = [(b.i0, b.w0), (b.i1, b.w1), (b.i2, b.w2), (b.i3, b.w3)];
            var n = 0;
            foreach (var (joint, weight) in given)
            {
                if (!(weight > 0f)) continue;
                var at = j[..n].IndexOf(joint);
                if (at >= 0) w[at] += weight;
                else
                {
                    j[n] = joint;
                    w[n++] = weight;
                }
            }
            if (n == 0)
            {
                j[0] = 0;
                w[0] = 1f;
                n = 1;
            }
            var sum = 0f;
            for (var k = 0; k < n; k++) sum += w[k];
            var rest = 1f;
            for (var k = 1; k < n; k++)
            {
                w[k] /= sum;
                rest -= w[k];
            }
            w[0] = rest;
            for (var k = n; k < 4; k++)
            {
                j[k] = 0;
                w[k] = 0f;
            }
            j.CopyTo(joints.AsSpan(v * 4, 4));
            weights[v] = new Vector4(w[0], w[1], w[2], w[3]);
        }
        return (joints, weights);
    }

    private static Skin SkinOf(ModelRoot model, ExportPart part, Node[] nodes, Dictionary<string, Skin> skins)
    {
        var bindPoses = part.Mesh.BindPoses;
        var key = string.Join(',', part.Joints) + "|" + string.Join(',', bindPoses.Take(part.Joints.Length).Select(m => m.GetHashCode()));
        if (skins.TryGetValue(key, out var skin)) return skin;
        skin = model.CreateSkin(part.Name);
        // A bind pose maps the mesh into its bone at binding: glTF's inverse bind matrix.
        skin.BindJoints(part.Joints.Select((joint, i) => (nodes[joint], bindPoses[i])).ToArray());
        skins[key] = skin;
        return skin;
    }

    // A clip's rotations are Euler offsets on top of the rest rotation and its positions offsets
    // from the rest position, as the animator applies them; a bone a clip leaves alone stays at rest.
    private static void Animate(ModelRoot model, ExportAnimation animation, IReadOnlyList<ExportNode> nodes, Node[] gltfNodes)
    {
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < nodes.Count; i++) byName.TryAdd(nodes[i].Name, i);
        var times = new List<(float Time, AnimationClip Clip, float Local)>();
        var offset = 0f;
        for (var c = 0; c < animation.Clips.Count; c++)
        {
            var clip = animation.Clips[c];
            var steps = Math.Max(1, (int)MathF.Ceiling(clip.Length * SamplesPerSecond));
            var last = c == animation.Clips.Count - 1;
            // Each clip's end is the next one's start: only the last clip keeps its final key.
            for (var s = 0; s < steps + (last ? 1 : 0); s++)
            {
                var local = Math.Min(clip.Length, s * clip.Length / steps);
                times.Add((offset + local, clip, local));
            }
            offset += clip.Length;
        }
        var bones = animation.Clips.SelectMany(c => c.Tracks).Select(t => t.Bone).Distinct().Where(byName.ContainsKey).ToList();
        if (bones.Count == 0) return;
        var gltf = model.CreateAnimation(animation.Name);
        foreach (var bone in bones)
        {
            var node = byName[bone];
            var rest = nodes[node];
            var tracks = animation.Clips.Select(c => c.TrackFor(bone)).ToList();
            if (tracks.Any(t => t?.HasRotation == true))
            {
                var keys = new Dictionary<float, Quaternion>();
                foreach (var (time, clip, local) in times)
                {
                    var track = clip.TrackFor(bone);
                    var q = track?.HasRotation == true ? Quaternion.Normalize(Quaternion.Normalize(track.SampleRotation(local)) * rest.Rotation) : rest.Rotation;
                    keys[time] = q;
                }
                gltf.CreateRotationChannel(gltfNodes[node], keys, true);
            }
            if (tracks.Any(t => t?.HasPosition == true))
            {
                var keys = new Dictionary<float, Vector3>();
                foreach (var (time, clip, local) in times)
                {
                    var track = clip.TrackFor(bone);
                    keys[time] = track?.HasPosition == true ? rest.Translation + track.SampleOffset(local) : rest.Translation;
                }
                gltf.CreateTranslationChannel(gltfNodes[node], keys, true);
            }
        }
    }
}
