using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine.Services;
using Tavrel.AssetBundleLoader;

namespace Tavrel.Benchmarks;

/// <summary>
/// The catalogue is read by every slot a character creates. Measures one read of the default
/// pack's catalogue (built into a temporary folder) and of a larger one (four races; every
/// texture slot with 8 variants of 6 colours, every mesh slot with 6 meshes of 2 variants of 4
/// colours, two effect slots): mapping the text afresh against the read that reuses the map of
/// an unchanged text, and one slot's lookup.
/// </summary>
[MemoryDiagnoser]
public class CatalogueBenchmarks
{
    private string _folder = "";
    private string _text = "";
    private readonly TextureLoader _loader = new();
    private Slot _slot = null!;

    /// <summary>Which catalogue is read.</summary>
    [Params("default pack", "large")]
    public string Catalogue { get; set; } = "default pack";

    private sealed class Slot : AbstractTexture
    {
        // The bare slot form loads nothing, so no loader is needed to look up its table.
        public Slot(string race, TextureType type) : base(null!, race, 0, 0) => Type = type;

        public override string? GetFolderPath() => null;
    }

    /// <summary>Writes the catalogue into a temporary pack.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "tavrel-catalogue-bench-" + Guid.NewGuid().ToString("N"));
        AppPaths.SetDataDirectory(Path.Combine(_folder, "data"));
        AppPaths.SetContentDirectory(Path.Combine(_folder, "pack"));
        Directory.CreateDirectory(AppPaths.ContentResourcesPath);
        var file = Path.Combine(AppPaths.ContentResourcesPath, BundleCatalogue.ResourceName + ".json");
        if (Catalogue == "large")
        {
            File.WriteAllText(file, RealisticCatalogue());
            _slot = new Slot("race2", TextureType.Torso);
        }
        else
        {
            new Tavrel.Content.Pack.ContentPackBuilder().Build(AppPaths.ContentRoot);
            _slot = new Slot("Orc", TextureType.Torso);
        }
        _text = File.ReadAllText(file);
        Console.WriteLine($"// catalogue text: {_text.Length / 1024} KiB");
    }

    /// <summary>Removes the temporary pack.</summary>
    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    /// <summary>Mapping the text onto new records, as every read did before the map was kept.</summary>
    [Benchmark(Baseline = true)]
    public object? MapAfresh() => BundleCatalogue.Map(_text);

    /// <summary>A read as the loaders make it: the file's text, compared with the last one mapped.</summary>
    [Benchmark]
    public object Read() => BundleCatalogue.Read();

    /// <summary>One texture slot's table lookup (a read plus the search and the table copy).</summary>
    [Benchmark]
    public object? ParseTexturesOfOneSlot() => _loader.ParseTextures(_slot, null);

    private static string RealisticCatalogue()
    {
        object Colours(string prefix, int n) => new { colors = Enumerable.Range(0, n).Select(c => new { path = $"{prefix}_c{c}" }).ToArray() };
        var races = Enumerable.Range(0, 4).Select(r => new
        {
            race = $"race{r}",
            configPath = $"Race{r}/Configs/Race{r}Config",
            prefabPath = $"Race{r}/Prefabs/Race{r}",
            textures = Enumerable.Range(0, 16).Select(s => new
            {
                type = 1 << s,
                texturePaths = Enumerable.Range(0, 8).Select(t => Colours($"Race{r}/Textures/Slot{s}/Variant{t}", 6)).ToArray(),
            }).ToArray(),
            meshes = Enumerable.Range(0, 16).Select(s => new
            {
                type = 1 << s,
                meshPaths = Enumerable.Range(0, 6).Select(m => new
                {
                    modelPath = $"Race{r}/Meshes/Slot{s}/Mesh{m}",
                    textures = Enumerable.Range(0, 2).Select(t => Colours($"Shared/MeshTextures/Slot{s}/Mesh{m}/Variant{t}", 4)).ToArray(),
                }).ToArray(),
            }).ToArray(),
            fxs = Enumerable.Range(0, 2).Select(s => new
            {
                type = 1 << s,
                meshPaths = Enumerable.Range(0, 3).Select(e => new { path = $"Race{r}/Fx/Slot{s}/Fx{e}" }).ToArray(),
            }).ToArray(),
        }).ToArray();
        return JsonSerializer.Serialize(new { races }, new JsonSerializerOptions { WriteIndented = true });
    }
}
