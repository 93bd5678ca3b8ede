using Engine.Assets;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Services;
using Tavrel.Content.Armour;
using Tavrel.Content.Atlas;
using Tavrel.Content.Painting;
using Tavrel.JSONMap;

namespace Tavrel.Content.Pack;

/// <summary>
/// Builds the default content pack: one bundle per race (config, character and piece
/// templates with their meshes, skin textures), a shared bundle (overlay, cloak and armour
/// textures), the manifest, and the catalogue. Textures are painted and encoded in
/// parallel; every input is fixed, so two builds give the same bytes.
/// </summary>
public sealed class ContentPackBuilder
{
    /// <summary>Bumped whenever the generator's output changes, so older packs are rebuilt.</summary>
    public const int GeneratorVersion = 17;

    /// <summary>The file (below Resources) that records which generator version built a pack.</summary>
    public const string VersionFile = "contentVersion.txt";

    /// <summary>The catalogue's resource name.</summary>
    public const string CatalogueName = "assetBundleInfo";

    private readonly PackOptions _options;

    // Textures at least this large are painted one at a time.
    private const int LargeTexturePixels = 1024 * 1024;

    /// <summary>Creates a builder for a pack of the given size (the full pack by default).</summary>
    public ContentPackBuilder(PackOptions? options = null) => _options = options ?? PackOptions.Full;

    /// <summary>The folder below a pack's root that holds the platform folder of bundles.</summary>
    public static string BundleBase(string root) => Path.Combine(root, "StreamingAssets", "AssetBundles");

    /// <summary>The platform folder of a pack (bundles and manifest).</summary>
    public static string PlatformFolder(string root) => Path.Combine(BundleBase(root), AssetBundleManager.PlatformName);

    /// <summary>True when a pack exists at <paramref name="root"/> and was built, to the end, by this generator version.</summary>
    public static bool IsCurrent(string root)
    {
        var stamp = Path.Combine(root, "Resources", VersionFile);
        var catalogue = Path.Combine(root, "Resources", CatalogueName + ".json");
        var manifest = Path.Combine(PlatformFolder(root), AssetBundleManager.PlatformName);
        try
        {
            return File.Exists(catalogue) && File.Exists(manifest) && File.Exists(stamp)
                && PackStamp.Parse(File.ReadAllText(stamp)) is { Building: false } read && read.Version == GeneratorVersion;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes the pack below <paramref name="root"/>: a stamp that says a build is under way,
    /// then the bundles, the manifest, the catalogue, and last the stamp with the version and
    /// the hash of every file written, each file atomically, so an interrupted build never
    /// leaves a catalogue that names missing bundles and is known as the generator's own.
    /// Progress goes from 0 to 1.
    /// </summary>
    public PackReport Build(string root, IProgress<float>? progress = null)
    {
        var resources = Path.Combine(root, "Resources");
        var stampPath = Path.Combine(resources, VersionFile);
        AtomicFile.Write(stampPath, System.Text.Encoding.UTF8.GetBytes(PackStamp.BuildingText(GeneratorVersion)));
        var (composed, catalogue, textures, templates) = Compose(progress);
        var writers = composed.ToArray();
        // Painting and zipping leave large dead buffers behind; collecting before and between
        // the bundle writes keeps the resident size near the data that is still alive.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var names = writers.Select(w => w.Name).ToArray();
        var platform = PlatformFolder(root);
        Directory.CreateDirectory(platform);
        var files = new List<(string, long)>();
        for (var i = 0; i < writers.Length; i++)
        {
            var path = writers[i].WriteTo(platform);
            files.Add((path, new FileInfo(path).Length));
            // A written bundle's bytes are not needed again.
            writers[i] = null!;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        var manifest = BundleWriter.WriteManifest(platform, names);
        files.Add((manifest, new FileInfo(manifest).Length));
        var cataloguePath = Path.Combine(resources, CatalogueName + ".json");
        AtomicFile.Write(cataloguePath, System.Text.Encoding.UTF8.GetBytes(JsonMapper.ToJson(catalogue, TavrelJsonContext.Default.BundleMap)));
        files.Add((cataloguePath, new FileInfo(cataloguePath).Length));
        AtomicFile.Write(stampPath, System.Text.Encoding.UTF8.GetBytes(PackStamp.FinishedText(GeneratorVersion, root, files.Select(f => f.Item1))));
        progress?.Report(1f);
        return new PackReport(files, cataloguePath, textures, templates);
    }

    /// <summary>The pack in memory: the bundle writers (shared first, then the races) and the catalogue.</summary>
    public (IReadOnlyList<BundleWriter> Bundles, BundleMap Catalogue, int Textures, int Templates) Compose(IProgress<float>? progress = null)
    {
        var races = new RaceContent[_options.Races.Count];
        Parallel.For(0, races.Length, i => races[i] = new RaceContent(_options.Races[i]));
        progress?.Report(0.1f);

        var jobs = TextureJobs(races);
        var png = new byte[jobs.Count][];
        var done = 0;
        void Run(int i)
        {
            png[i] = PngCodec.Encode(jobs[i].Paint(), jobs[i].Width, jobs[i].Height);
            var n = Interlocked.Increment(ref done);
            if (n % 16 == 0) progress?.Report(0.1f + 0.8f * n / jobs.Count);
        }
        // Small textures run side by side; the 1024² skins one after another (each paints its
        // rows in parallel), so no more than one set of large buffers is alive at a time.
        var large = Enumerable.Range(0, jobs.Count).Where(i => jobs[i].Width * jobs[i].Height >= LargeTexturePixels).ToArray();
        var small = Enumerable.Range(0, jobs.Count).Except(large).ToArray();
        Parallel.ForEach(small, Run);
        foreach (var i in large)
        {
            Run(i);
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        }

        var shared = new BundleWriter(PackNames.SharedBundle);
        var raceWriters = races.Select(r => new BundleWriter(PackNames.BundleOf(r.Shape.Key))).ToArray();
        var templateSkins = new Texture2D[races.Length];
        for (var i = 0; i < jobs.Count; i++)
        {
            var job = jobs[i];
            if (job.Race < 0)
            {
                shared.AddTexturePng(job.Asset, png[i]);
            }
            else if (job.Asset == PackNames.SkinAsset(races[job.Race].Shape.Key, 0, 0))
            {
                // The character template's material names this texture, so the writer must know it as an object.
                templateSkins[job.Race] = Texture2D.FromPngLazy(png[i], job.Asset)!;
                raceWriters[job.Race].AddTexture(job.Asset, templateSkins[job.Race]);
            }
            else
            {
                raceWriters[job.Race].AddTexturePng(job.Asset, png[i]);
            }
        }

        var templates = 0;
        var catalogue = new BundleMap { races = new RaceMap[races.Length] };
        for (var r = 0; r < races.Length; r++)
        {
            templates += AddRaceAssets(raceWriters[r], races[r], templateSkins[r]);
            catalogue.races[r] = Catalogue.RaceEntry(races[r], _options);
        }
        progress?.Report(0.95f);
        return (new[] { shared }.Concat(raceWriters).ToArray(), catalogue, jobs.Count, templates);
    }

    private sealed record TextureJob(int Race, string Asset, int Width, int Height, Func<Color32[]> Paint);

    private int Variants(int available) => Math.Min(available, _options.MaxVariants);

    private int Colours(int available) => Math.Min(available, _options.MaxColours);

    private List<TextureJob> TextureJobs(RaceContent[] races)
    {
        var jobs = new List<TextureJob>();
        foreach (var type in SkinAtlas.AllSlots.Where(t => t != TextureType.Skin))
        {
            var size = type == TextureType.Cloak ? new Geometry.PixelRect(0, 0, SkinAtlas.CloakSize, SkinAtlas.CloakSize) : SkinAtlas.SlotRect(type);
            for (var v = 0; v < Variants(OverlayPainter.VariantCount(type)); v++)
                for (var c = 0; c < Colours(OverlayPainter.ColourCount(type)); c++)
                {
                    var (tt, vv, cc) = (type, v, c);
                    jobs.Add(new TextureJob(-1, PackNames.OverlayAsset(type, v, c), size.Width, size.Height, () => OverlayPainter.Paint(tt, vv, cc)));
                }
        }
        foreach (var kind in Enum.GetValues<ArmourKind>())
            for (var v = 0; v < Variants(ArmourPainter.Variants); v++)
                for (var c = 0; c < Colours(Palette.Count); c++)
                {
                    var (kk, vv, cc) = (kind, v, c);
                    jobs.Add(new TextureJob(-1, PackNames.ArmourTextureAsset(kind, v, c), ArmourCharts.Size, ArmourCharts.Size, () => ArmourPainter.Paint(kk, vv, cc)));
                }
        for (var r = 0; r < races.Length; r++)
        {
            var race = races[r];
            var positions = new Lazy<PositionMap>(() => PositionMap.Of(race.Body), LazyThreadSafetyMode.ExecutionAndPublication);
            // Occlusion and cavity come per pixel from the body's own baked map.
            var light = new Lazy<SurfaceLight>(() => SurfaceLight.Of(race.Body, bodyOcclusion: false), LazyThreadSafetyMode.ExecutionAndPublication);
            var ambient = new Lazy<AmbientMap>(() => AmbientMap.Bake(race.Body), LazyThreadSafetyMode.ExecutionAndPublication);
            for (var d = 0; d < Variants(SkinPainter.Details); d++)
                for (var t = 0; t < Colours(race.Shape.SkinTones.Length); t++)
                {
                    var (dd, tt) = (d, t);
                    jobs.Add(new TextureJob(r, PackNames.SkinAsset(race.Shape.Key, d, t), SkinAtlas.Size, SkinAtlas.Size, () => SkinPainter.Paint(race.Body, positions.Value, light.Value, ambient.Value, dd, tt)));
                }
        }
        return jobs;
    }

    // Config, character, armour and effect templates of one race; returns the templates added.
    private static int AddRaceAssets(BundleWriter writer, RaceContent race, Texture2D skin)
    {
        var key = race.Shape.Key;
        writer.AddConfigJson(PackNames.ConfigAsset(key), JsonMapper.ToJson(CharacterConfig.For(race), TavrelJsonContext.Default.Config));
        writer.AddTemplate(key, TemplateFactory.Character(race, skin));
        var count = 1;
        for (var i = 0; i < race.Armour.Pieces.Count; i++, count++)
            writer.AddTemplate(race.Armour.Pieces[i].Name, TemplateFactory.Rigid(race.Armour.Pieces[i].Name, race.ArmourMeshes[i]));
        // The effect templates' material names this texture, so the writer must know it as an object.
        var glowName = PackNames.GlowAsset(key);
        var glow = Texture2D.FromPngLazy(PngCodec.Encode(Effects.EffectModel.GlowTexture(), Effects.EffectModel.GlowSize, Effects.EffectModel.GlowSize), glowName)!;
        writer.AddTexture(glowName, glow);
        for (var i = 0; i < race.Effects.Pieces.Count; i++, count++)
            writer.AddTemplate(race.Effects.Pieces[i].Name, TemplateFactory.Effect(race.Effects.Pieces[i], race.EffectMeshes[i], glow));
        return count;
    }
}
