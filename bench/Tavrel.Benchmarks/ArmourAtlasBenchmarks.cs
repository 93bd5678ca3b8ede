using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.Scene;
using Tavrel.FX;
using Tavrel.Mesh;

namespace Tavrel.Benchmarks;

/// <summary>
/// The armour-atlas build with all sixteen blocks worn (the pixels already cached by the
/// slots, as after the first build), beside a plain copy of the same 16 MiB.
/// </summary>
[MemoryDiagnoser]
public class ArmourAtlasBenchmarks : IMeshLoader, ITextureLoader
{
    private World _world = null!;
    private MeshManager _manager = null!;
    private Color32[] _source = null!;
    private Color32[] _target = null!;

    /// <summary>A character wearing a mesh in every slot, its atlas built once.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        World.Current = _world;
        _manager = new SceneObject("MeshManager").AddComponent<MeshManager>(m => m.MeshLoaderOverride = this);
        var root = new SceneObject("Character");
        new SceneObject("Bone").Transform.SetParent(root.Transform);
        var config = new Config
        {
            folderName = "Bench",
            availableMeshes = Enum.GetValues<MeshType>().Select(t => new MeshTypeBone(t, "Bone")).ToArray(),
        };
        config.SetCharacter(root);
        var apply = _manager.StartTask(_manager.ApplyConfig(config));
        while (!apply.IsDone) _world.Step(1 / 60f);
        _manager.OnNextMesh(Enum.GetValues<MeshType>());
        while (_manager.buildCoroutine is { IsDone: false }) _world.Step(1 / 60f);
        if (_manager.SelectedMeshes.Count != 16) throw new InvalidOperationException("every slot should wear a mesh");

        _source = new Color32[MeshManager.AtlasSize * MeshManager.AtlasSize];
        _target = new Color32[_source.Length];
        Random.Shared.NextBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_source.AsSpan()));
    }

    /// <summary>Copying the atlas's bytes from one array to another.</summary>
    [Benchmark(Baseline = true)]
    public void MemoryCopy() => _source.AsSpan().CopyTo(_target);

    /// <summary>One build of the sixteen-block atlas, as an edit starts it.</summary>
    [Benchmark]
    public Texture2D? BuildSixteenBlocks()
    {
        _manager.OnClearMeshColor(Array.Empty<MeshType>());
        return _manager.GetMergedTexture();
    }

    void IMeshLoader.ParseMeshes(AbstractMesh mesh, Action<SceneObject?[]?, AbstractTexture[]?> callback) =>
        callback(new SceneObject?[] { SceneObject.CreateTemplate(mesh.MeshType.ToString()) },
            new AbstractTexture[] { new MeshTexture(this, mesh.CharacterRace, new[] { new[] { mesh.MeshType.ToString() } }) });

    void IMeshLoader.ParseMeshes(AbstractFXMesh mesh, Action<SceneObject?[]?> callback) => callback(null);

    void ITextureLoader.LoadTexture(string[] paths, Action<Texture2D?[], string[]> callback)
    {
        var textures = paths.Select(p =>
        {
            var t = new Texture2D(512, 512, p);
            Array.Fill(t.Pixels, new Color32((byte)p.Length, 90, 160, 255));
            return (Texture2D?)t;
        }).ToArray();
        callback(textures, paths);
    }

    void ITextureLoader.UnloadTextures() { }

    string[][]? ITextureLoader.ParseTextures(AbstractTexture texture, string? path) => null;
}
