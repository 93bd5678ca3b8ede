using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;

namespace Tavrel.Benchmarks;

/// <summary>
/// Saving and loading a preset as the save manager does it, in a temporary data folder:
/// a save encodes the 1024² skin atlas, the 2048² armour atlas and a 512² cloak texture as
/// PNG and writes them and the record (each staged and moved into place); a load reads and
/// checks the record and decodes the two atlases from the resource folder. The managers
/// are stand-ins that hand out the images and slot choices of a fully dressed character,
/// so only the preset work is measured. Ten measured runs each; read the median.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class PresetBenchmarks
{
    private string _folder = "";
    private SaveManager _manager = null!;

    /// <summary>Creates the world, the save manager and one stored preset.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "tavrel-preset-bench-" + Guid.NewGuid().ToString("N"));
        AppPaths.SetDataDirectory(_folder);
        new World();
        var stand = new StandIn();
        _manager = new SceneObject("SaveManager").AddComponent<SaveManager>(m =>
        {
            m.textureManager = stand;
            m.meshManager = stand;
        });
        _manager.OnSaveClick("hero");
        if (!File.Exists(_manager.SavePath + "hero/FileName.dat")) throw new InvalidOperationException("the set-up save failed");
    }

    /// <summary>Removes the temporary folder.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        AppPaths.SetDataDirectory(null);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A save over the existing preset: three PNGs and the record.</summary>
    [Benchmark]
    public void Save() => _manager.OnSaveClick("hero");

    /// <summary>The three images encoded as PNG, side by side, without writing them.</summary>
    [Benchmark]
    public int EncodeOnly()
    {
        var stand = (StandIn)_manager.textureManager!;
        var sizes = new int[3];
        Parallel.Invoke(() => sizes[0] = stand.GetMergedTexture()!.EncodeToPng().Length,
            () => sizes[1] = stand.ArmorTexture!.EncodeToPng().Length, () => sizes[2] = stand.GetCloakTexture()!.EncodeToPng().Length);
        return sizes.Sum();
    }

    /// <summary>A load of the preset: the record and the two atlases, handed to the managers.</summary>
    [Benchmark]
    public void Load() => _manager.OnLoadClick("hero");

    // Both managers of a dressed character: every slot filled, atlases painted like real ones.
    private sealed class StandIn : IPresetTextureManager, IPresetMeshManager
    {
        private readonly Texture2D _skin = Painted(1024, 1);
        private readonly Texture2D _armor = Painted(2048, 2);
        private readonly Texture2D _cloak = Painted(512, 3);

        public bool IsReady => true;
        public string CharacterRace => "Human";
        public Texture2D? ArmorTexture => _armor;
        public Texture2D? GetMergedTexture() => _skin;
        public Texture2D? GetCloakTexture() => _cloak;

        public IEnumerable<TextureSlotChoice> GetTextureSlots() => Enum.GetValues<TextureType>().Select(t => new TextureSlotChoice(t, 1, 2));
        public IEnumerable<MeshSlotChoice> GetMeshes() => Enum.GetValues<MeshType>().Select(t => new MeshSlotChoice(t, 0, 1));
        public IEnumerable<FxSlotChoice> GetFxMeshes() => Enum.GetValues<FXType>().Select(t => new FxSlotChoice(t, 0));

        public void LoadTexture(Texture2D? texture, Dictionary<TextureType, TextureInfo> textureInfo, int cloakTexture, bool equipShortRobe, bool equipLongRobe) { }
        public void LoadMeshes(Texture2D? meshTexture, Dictionary<MeshType, MeshInfo> meshData, Dictionary<FXType, MeshInfo> fxMeshData) { }
        public void RecomposeTexture(Dictionary<TextureType, TextureInfo> textureInfo, int cloakTexture, bool equipShortRobe, bool equipLongRobe) { }
        public void RecomposeMeshes(Dictionary<MeshType, MeshInfo> meshData, Dictionary<FXType, MeshInfo> fxMeshData, IReadOnlyDictionary<MeshType, int>? colours = null) { }
    }

    // Blocks of shaded colour with a little grain and clear gutters between them.
    private static Texture2D Painted(int size, int seed)
    {
        var random = new Random(seed);
        var texture = new Texture2D(size, size);
        var block = size / 8;
        for (var by = 0; by < 8; by++)
            for (var bx = 0; bx < 8; bx++)
            {
                var (r, g, b) = (random.Next(30, 200), random.Next(30, 200), random.Next(30, 200));
                for (var y = by * block + 3; y < (by + 1) * block - 3; y++)
                    for (var x = bx * block + 3; x < (bx + 1) * block - 3; x++)
                    {
                        var shade = (x - y + size) % block / 5 + random.Next(-4, 5);
                        texture.Pixels[y * size + x] = new Color32((byte)(r + shade), (byte)(g + shade), (byte)(b + shade / 2), 255);
                    }
            }
        return texture;
    }
}
