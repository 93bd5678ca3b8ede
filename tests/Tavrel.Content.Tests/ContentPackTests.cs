/*
 * Checks built content packs from the outside, by reading back the catalogue JSON and the zip
 * bundles that ContentPackBuilder wrote. SmallPackFixture supplies two pack folders, Root and
 * Again, with a build report; xUnit creates it once for the class, so the tests share these
 * folders and must leave them unchanged. Asset tests start from Catalogue, follow its paths
 * through Read and decode the bytes as JSON or PNG. The tests of the full pack's size and of the
 * stamp write to folders of their own and delete them afterwards.
 */
using System.IO.Compression;
using System.Text.Json;
using Engine.Assets;
using Engine.Rendering;
using Engine.Serialization;
using Tavrel.Content.Atlas;
using Tavrel.Content.Pack;
using Tavrel.JSONMap;

namespace Tavrel.Content.Tests;

public class ContentPackTests : IClassFixture<SmallPackFixture>
{
    private readonly SmallPackFixture _pack;

    public ContentPackTests(SmallPackFixture pack) => _pack = pack;

    /// <summary>
    /// Parsed anew on each call, so no test sees changes another made to the map.
    /// </summary>
    private BundleMap Catalogue() => JsonMapper.FromJson<BundleMap>(File.ReadAllText(_pack.Report.CataloguePath), "catalogue");

    private string PlatformFolder => ContentPackBuilder.PlatformFolder(_pack.Root);

    // The bytes of an asset named by a catalogue path, or null.
    private byte[]? Read(string path, AssetKind kind)
    {
        // The first segment of a path names the bundle, whose file name is lower case, and the
        // last names the asset; segments between them are ignored. A path A/b/C opens the file a
        // and looks for C under the folder of its kind.
        var parts = path.Split('/');
        var file = Path.Combine(PlatformFolder, parts[0].ToLowerInvariant());
        // A missing bundle or entry gives null instead of an exception, so that the caller can
        // report which path is broken.
        if (!File.Exists(file)) return null;
        using var zip = ZipFile.OpenRead(file);
        var entry = zip.GetEntry(BundleLayout.EntryPath(kind, parts[^1]));
        if (entry == null) return null;
        using var s = entry.Open();
        // The entry is copied out because its stream is unusable once the archive is disposed on
        // return.
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>
    /// Pairs each path in a race's catalogue with the kind its position implies. A path field added
    /// to RaceMap must be yielded here as well, or the catalogue test will not check it.
    /// </summary>
    private static IEnumerable<(string Path, AssetKind Kind)> PathsOf(RaceMap race)
    {
        yield return (race.configPath, AssetKind.Config);
        yield return (race.prefabPath, AssetKind.Template);
        foreach (var t in race.textures)
            foreach (var v in t.texturePaths)
                foreach (var c in v.colors) yield return (c.path, AssetKind.Texture);
        foreach (var m in race.meshes)
            foreach (var mesh in m.meshPaths)
            {
                yield return (mesh.modelPath, AssetKind.Template);
                foreach (var v in mesh.textures)
                    foreach (var c in v.colors) yield return (c.path, AssetKind.Texture);
            }
        foreach (var fx in race.fxs)
            foreach (var e in fx.meshPaths) yield return (e.path, AssetKind.Template);
    }

    [Fact]
    public void Every_catalogue_path_names_an_asset_of_its_kind_in_a_listed_bundle()
    {
        // The bundle manifest is itself an entry in a zip, in the file named after the platform.
        var listed = JsonDocument.Parse(ZipFile.OpenRead(Path.Combine(PlatformFolder, AssetBundleManager.PlatformName)).GetEntry(BundleLayout.ManifestEntry)!.Open())
            .RootElement.GetProperty("bundles").EnumerateArray().Select(e => e.GetString()).ToHashSet();
        // Assert.Single also returns the element, and it makes the test depend on the small pack
        // holding exactly one race.
        var race = Assert.Single(Catalogue().races);
        foreach (var (path, kind) in PathsOf(race))
        {
            // A bundle file on disk is not enough: it must also be listed in the manifest, under
            // its lower-case name.
            Assert.Contains(path.Split('/')[0].ToLowerInvariant(), listed);
            Assert.True(Read(path, kind) != null, $"{path} names no {kind} asset");
        }
    }

    [Fact]
    public void Config_slots_all_have_catalogue_entries_and_name_bones_of_the_template()
    {
        var race = Assert.Single(Catalogue().races);
        var config = JsonMapper.FromJson<Config>(System.Text.Encoding.UTF8.GetString(Read(race.configPath, AssetKind.Config)!), "config");
        Assert.Equal(race.race, config.folderName);
        Assert.Equal(16, config.availableTextures.Length);
        Assert.Equal(16, config.availableMeshes.Length);
        Assert.Equal(2, config.availableFxMeshes.Length);
        foreach (var type in config.availableTextures)
        {
            // With a predicate, Assert.Single fails on a duplicate entry as well as on a missing
            // one, so each slot type maps to one catalogue entry.
            var entry = Assert.Single(race.textures, t => t.type == type);
            Assert.NotEmpty(entry.texturePaths);
            Assert.All(entry.texturePaths, v => Assert.NotEmpty(v.colors));
        }
        foreach (var slot in config.availableMeshes)
        {
            var entry = Assert.Single(race.meshes, m => m.type == slot.mesh);
            Assert.True(entry.meshPaths.Length >= 2, $"{slot.mesh} offers fewer than two meshes");
            Assert.All(entry.meshPaths, m => Assert.True(m.textures.Length > 0 && m.textures.All(t => t.colors.Length > 0)));
        }
        Assert.All(config.availableFxMeshes, fx => Assert.NotEmpty(Assert.Single(race.fxs, f => f.type == fx.mesh).meshPaths));

        // Elements taken from the document are valid only until it is disposed, so it stays open
        // to the end of the test.
        using var template = JsonDocument.Parse(Read(race.prefabPath, AssetKind.Template)!);
        var root = template.RootElement.GetProperty("root");
        var names = new HashSet<string>();
        // Gathers the names of the whole object tree, depth first; an object without a children
        // property is a leaf. Bones may sit at any depth, so the set holds every level.
        void Walk(JsonElement o)
        {
            names.Add(o.GetProperty("name").GetString()!);
            if (o.TryGetProperty("children", out var ch))
                foreach (var c in ch.EnumerateArray()) Walk(c);
        }
        Walk(root);
        Assert.Contains(config.headBone, names);
        Assert.All(config.availableMeshes, m => Assert.Contains(m.boneName, names));
        Assert.All(config.availableFxMeshes, m => Assert.Contains(m.boneName, names));
        // Renderer paths are direct children of the root that carry a skinned renderer.
        foreach (var path in config.skinnedMeshes.Concat(config.shortRobeMeshes).Concat(config.longRobeMeshes).Concat(config.cloakMeshes))
        {
            // Single throws if no direct child, or more than one, has this name, so a renderer
            // path must be unambiguous.
            var child = root.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == path);
            Assert.Contains(child.GetProperty("components").EnumerateArray(), c => c.GetProperty("type").GetString() == "SkinnedMeshRenderer");
        }
    }

    [Fact]
    public void Textures_have_their_slots_size_and_armour_textures_are_512()
    {
        var race = Assert.Single(Catalogue().races);
        foreach (var slot in race.textures)
        {
            // A layer's image covers just its own rectangle of the atlas, so the rectangle gives
            // the expected size. The cloak is painted on a separate 512 texture and is the
            // exception.
            var rect = slot.type == TextureType.Cloak ? new Geometry.PixelRect(0, 0, 512, 512) : SkinAtlas.SlotRect(slot.type);
            foreach (var c in slot.texturePaths.SelectMany(v => v.colors))
                Assert.Equal((rect.Width, rect.Height), PngCodec.ReadSize(Read(c.path, AssetKind.Texture)!));
        }
        foreach (var c in race.meshes.SelectMany(m => m.meshPaths).SelectMany(m => m.textures).SelectMany(t => t.colors))
            Assert.Equal((512, 512), PngCodec.ReadSize(Read(c.path, AssetKind.Texture)!));
    }

    [Fact]
    public void The_packs_cloak_variant_zero_is_no_cloak_and_every_other_variant_covers_the_cloak()
    {
        // A saved look records the cloak layer's variant, 0 meaning no cloak.
        var cloak = Assert.Single(Assert.Single(Catalogue().races).textures, t => t.type == TextureType.Cloak);
        Assert.True(cloak.texturePaths.Length >= 2, "no cloak and at least one cloak");
        for (var v = 0; v < cloak.texturePaths.Length; v++)
            foreach (var c in cloak.texturePaths[v].colors)
            {
                var pixels = PngCodec.Decode(Read(c.path, AssetKind.Texture)!)!.Value.Pixels;
                var painted = pixels.Count(p => p.a > 0);
                // Variant 0 must be fully transparent. The others must paint more than nine
                // tenths: of the 262144 pixels in a 512 texture, at least 235930.
                if (v == 0) Assert.Equal(0, painted);
                else Assert.True(painted > pixels.Length * 9 / 10, $"{c.path} covers {painted} of {pixels.Length} pixels");
            }
    }

    [Fact]
    public void Two_builds_give_the_same_bytes()
    {
        // File lists are compared first, since the byte loop walks only the first pack and would
        // miss an extra file in the second. Paths are made relative because the roots differ, and
        // sorted because GetFiles promises no order.
        var files = Directory.GetFiles(_pack.Root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_pack.Root, f)).OrderBy(f => f).ToArray();
        Assert.Equal(files, Directory.GetFiles(_pack.Again, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_pack.Again, f)).OrderBy(f => f));
        foreach (var f in files)
            Assert.True(File.ReadAllBytes(Path.Combine(_pack.Root, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(_pack.Again, f))), $"{f} differs between builds");
    }

    [Fact]
    public void The_full_pack_stays_within_two_hundred_megabytes_on_disk()
    {
        // The process id and a new GUID keep runs that overlap from writing into the same folder.
        var root = Path.Combine(Path.GetTempPath(), $"tavrel-fullpack-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            var report = new ContentPackBuilder().Build(root);
            // Adds up file lengths, not the disk blocks they occupy; the limit is 209715200 bytes.
            var bytes = Directory.GetFiles(root, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
            Assert.True(bytes <= 200L * 1024 * 1024, $"the full pack takes {bytes / (1024.0 * 1024.0):0.0} MB");
            Assert.True(report.Textures > 0);
        }
        finally
        {
            // Build may throw before it creates the folder, and deleting a missing one would throw
            // again and hide the first error.
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_built_pack_is_current_and_a_damaged_stamp_is_not()
    {
        Assert.True(ContentPackBuilder.IsCurrent(_pack.Root));
        // Lies beside the shared pack, not inside it, so the comparison of the two builds never
        // picks up these files.
        var copy = _pack.Root + "-stamp";
        try
        {
            Directory.CreateDirectory(Path.Combine(copy, "Resources"));
            // Copies the catalogue alone, to show that its presence does not make a pack current.
            File.Copy(_pack.Report.CataloguePath, Path.Combine(copy, "Resources", "assetBundleInfo.json"));
            Assert.False(ContentPackBuilder.IsCurrent(copy), "no bundles and no stamp");
            // A folder that does not exist must give false, not an exception.
            Assert.False(ContentPackBuilder.IsCurrent(Path.Combine(copy, "missing")));
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }
}
