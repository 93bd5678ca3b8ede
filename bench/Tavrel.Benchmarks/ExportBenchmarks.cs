using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Tavrel.Content.Animation;
using Tavrel.Content.Characters;
using Tavrel.Content.Pack;

namespace Tavrel.Benchmarks;

/// <summary>
/// Writing a fully dressed character as glTF binary (the work after the capture): the
/// generator's human with its body, long robe and cloak on one skin, one armour piece per
/// slot and both effects on their anchors, a 1024² skin atlas, a 2048² armour atlas and a
/// 512² cloak texture (painted like the real ones), and the humanoid clips. The images are
/// encoded on the thread pool side by side, as the export command does, or one after another.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ExportBenchmarks
{
    private ExportScene _scene = null!;

    /// <summary>Builds the character's capture once.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var race = new RaceContent(RaceShape.Human);
        var skeleton = race.Body.Skeleton;
        var nodes = new List<ExportNode> { new("Human", -1, Vector3.Zero, Quaternion.Identity, Vector3.One) };
        foreach (var bone in skeleton.Bones)
        {
            var parent = bone.Parent == null ? 0 : skeleton.IndexOf(bone.Parent) + 1;
            var offset = bone.Position - (bone.Parent == null ? Vector3.Zero : skeleton.PositionOf(bone.Parent));
            nodes.Add(new ExportNode(bone.Name, parent, offset, Quaternion.Identity, Vector3.One));
        }
        var joints = Enumerable.Range(1, skeleton.Bones.Count).ToArray();
        var images = new List<ExportImage>
        {
            new("Skin", 1024, 1024, PngBenchmarks.Atlas(1024), true, true),
            new("Armour", 2048, 2048, PngBenchmarks.Atlas(2048), true, true),
            new("Cloak", 512, 512, PngBenchmarks.Atlas(512), true, true),
        };
        var materials = new List<ExportMaterial>
        {
            new("Body", ShaderFamily.Standard, 0, Color.White, false, false, 0f),
            new("Armour", ShaderFamily.Standard, 1, Color.White, false, false, 0f),
            new("Cloak", ShaderFamily.Standard, 2, Color.White, false, true, 0f),
            new("Glow", ShaderFamily.Unlit, -1, new Color(1f, 0.8f, 0.3f, 0.6f), true, true, 1f),
        };
        var parts = new List<ExportPart>
        {
            new("Body", race.BodyMesh, 0, Renderer.WholeTexture, -1, joints),
            new("RobeLong", race.LongRobeMesh, 0, Renderer.WholeTexture, -1, joints),
            new("Cloak", race.CloakMesh, 2, Renderer.WholeTexture, -1, joints),
        };
        var pieces = race.Armour.Pieces.Select((p, i) => (Piece: p, Mesh: race.ArmourMeshes[i])).GroupBy(p => p.Piece.Slot).Select(g => g.First());
        foreach (var (piece, mesh) in pieces)
        {
            nodes.Add(new ExportNode(piece.Name, skeleton.IndexOf(piece.Anchor) + 1, Vector3.Zero, Quaternion.Identity, Vector3.One));
            parts.Add(new ExportPart(piece.Name, mesh, 1, new Vector4(0f, 0f, 0.25f, 0.25f), nodes.Count - 1, Array.Empty<int>()));
        }
        foreach (var (effect, mesh) in race.Effects.Pieces.Zip(race.EffectMeshes).DistinctBy(e => e.First.Anchor))
        {
            nodes.Add(new ExportNode(effect.Name, skeleton.IndexOf(effect.Anchor) + 1, Vector3.Zero, Quaternion.Identity, Vector3.One));
            parts.Add(new ExportPart(effect.Name, mesh, 3, Renderer.WholeTexture, nodes.Count - 1, Array.Empty<int>()));
        }
        var animations = CharacterCapture.Animations(HumanoidController.Create());
        _scene = new ExportScene("Human", nodes, parts, materials, images, animations);
        Console.WriteLine($"// {parts.Count} meshes, {_scene.VertexCount} vertices, {_scene.TriangleCount} triangles, {GlbWriter.Write(_scene).Length / 1048576.0:F2} MB");
    }

    /// <summary>The file as the export command writes it.</summary>
    [Benchmark(Baseline = true)]
    public byte[] ImagesSideBySide() => GlbWriter.Write(_scene);

    /// <summary>The file with its images encoded one after another.</summary>
    [Benchmark]
    public byte[] ImagesOneByOne() => GlbWriter.Write(_scene, (n, job) =>
    {
        for (var i = 0; i < n; i++) job(i);
    });
}
