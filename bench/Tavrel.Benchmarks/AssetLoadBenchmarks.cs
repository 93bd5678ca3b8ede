using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using RenderMesh = Engine.Rendering.Mesh;

namespace Tavrel.Benchmarks;

/// <summary>
/// Content access costs: a repeated read of an unchanged catalogue-sized text resource (the
/// file-status check of the cache), and loads from a bundle file with the bundle already
/// open: a 512² armour texture (read + PNG decode), a 4,000-vertex skinned mesh, and a
/// template of a 20-bone skeleton with a skinned renderer whose mesh lives in the bundle.
/// Each load forgets the decoded assets first, so every one decodes afresh.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AssetLoadBenchmarks
{
    private string _folder = "";
    private AssetBundleManager _manager = null!;

    /// <summary>Writes the resource and the bundle into a temporary pack.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "tavrel-asset-bench-" + Guid.NewGuid().ToString("N"));
        AppPaths.SetDataDirectory(Path.Combine(_folder, "data"));
        AppPaths.SetContentDirectory(Path.Combine(_folder, "pack"));
        Directory.CreateDirectory(AppPaths.ContentResourcesPath);
        File.WriteAllText(Path.Combine(AppPaths.ContentResourcesPath, "assetBundleInfo.json"), new string('x', 300_000));

        var platform = Path.Combine(AppPaths.AssetBundlesPath, AssetBundleManager.PlatformName);
        var mesh = SkinnedMesh(4000, 20);
        new BundleWriter("orc")
            .AddTexture("Helm01", Painted(512))
            .AddMesh("Body", mesh)
            .AddTemplate("Orc", Skeleton(mesh, 20))
            .WriteTo(platform);
        BundleWriter.WriteManifest(platform, new[] { "orc" });
        _manager = new AssetBundleManager();
        _manager.SetSourceBase(AppPaths.AssetBundlesPath);
        _manager.Initialize().Wait(TimeSpan.FromSeconds(30));
    }

    /// <summary>Removes the temporary pack.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _manager.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A repeated read of an unchanged 300 kB text resource.</summary>
    [Benchmark]
    public TextAsset? RepeatedTextResource() => ResourceFolder.LoadText("assetBundleInfo");

    /// <summary>A 512² texture from an open bundle.</summary>
    [Benchmark]
    public object? Texture512() => Load("Helm01", AssetKind.Texture);

    /// <summary>A 4,000-vertex skinned mesh from an open bundle.</summary>
    [Benchmark]
    public object? SkinnedMesh4000() => Load("Body", AssetKind.Mesh);

    /// <summary>A skeleton template with its skinned mesh from an open bundle.</summary>
    [Benchmark]
    public object? SkeletonTemplate() => Load("Orc", AssetKind.Template);

    private object? Load(string name, AssetKind kind)
    {
        _manager.ForgetLoadedAssets();
        var op = _manager.LoadAssetAsync("orc", name, kind)!;
        op.Wait(TimeSpan.FromSeconds(30));
        return op.Asset;
    }

    private static Texture2D Painted(int size)
    {
        var t = new Texture2D(size, size, "Helm01");
        var random = new Random(7);
        var pixels = t.Pixels;
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32((byte)(i % size / 3 + random.Next(8)), (byte)(i / size / 3), 90, 255);
        return t;
    }

    private static RenderMesh SkinnedMesh(int vertices, int bones)
    {
        var random = new Random(3);
        var mesh = new RenderMesh { Name = "Body" };
        mesh.Vertices = Enumerable.Range(0, vertices).Select(_ => new System.Numerics.Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle())).ToArray();
        mesh.Normals = mesh.Vertices.Select(v => System.Numerics.Vector3.Normalize(v + System.Numerics.Vector3.One)).ToArray();
        mesh.Uv = mesh.Vertices.Select(v => new System.Numerics.Vector2(v.X, v.Y)).ToArray();
        mesh.Triangles = Enumerable.Range(0, vertices * 2 * 3).Select(i => random.Next(vertices)).ToArray();
        mesh.BoneWeights = Enumerable.Range(0, vertices).Select(i => BoneWeight4.Two(i % bones, (i + 1) % bones, 0.3f)).ToArray();
        mesh.BindPoses = Enumerable.Range(0, bones).Select(_ => System.Numerics.Matrix4x4.Identity).ToArray();
        return mesh;
    }

    private static SceneObject Skeleton(RenderMesh mesh, int bones)
    {
        var root = SceneObject.CreateTemplate("Orc");
        var chain = new List<Transform>();
        var parent = root.Transform;
        for (var i = 0; i < bones; i++)
        {
            parent = SceneObject.CreateTemplate("Bone" + i, parent).Transform;
            chain.Add(parent);
        }
        SceneObject.CreateTemplate("Body", root.Transform).AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Bones = chain.ToArray();
            r.RootBone = chain[0];
            r.SharedMaterial = new Material(ShaderFamily.Toon, "Body");
        });
        return root;
    }
}
