/*
 * Checks the path of assets from BundleWriter through a bundle file on disk and back out of
 * AssetBundleManager, with the failures on the way. The constructor writes a fresh pack for each
 * test, which the test may then damage before it opens a manager. Loads run asynchronously, so
 * Pump.Finish is used to bring an operation to its end before its result is read. Two kinds of
 * failure are kept apart: a refused request returns null, while an accepted one that fails returns
 * an operation with an Error and no Asset.
 */
using System.Collections;
using System.IO.Compression;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Tavrel.Engine.Tests.Support;

namespace Tavrel.Engine.Tests.Assets;

public sealed class AssetBundleManagerTests : IDisposable
{
    private readonly TestPack _pack = new();

    /// <summary>
    /// xUnit creates the class anew for each test, so damage done to these files by one test does
    /// not reach the next.
    /// </summary>
    public AssetBundleManagerTests()
    {
        _pack.Write(new BundleWriter("orc")
            .AddConfigJson("OrcConfig", "{\"folderName\":\"Orc\",\"scale\":1.5}")
            .AddText("Notes", "häuptling\nline two")
            .AddTexture("Skin", TestPack.Checker(4, 3))
            .AddMesh("Helm01", TestPack.Triangle("Helm01")));
        _pack.Write(new BundleWriter("shared").AddText("Readme", "shared"));
        // "gone" is listed although no such bundle was written; that gives the missing file test a
        // request which is accepted and then fails.
        _pack.WriteManifest("orc", "shared", "gone");
    }

    public void Dispose() => _pack.Dispose();

    [Fact]
    public void Every_kind_round_trips_through_a_bundle_file()
    {
        using var manager = _pack.Manager();

        var config = Load<TextAsset>(manager, "orc", "OrcConfig", AssetKind.Config);
        Assert.Equal("OrcConfig", config.Name);
        Assert.Contains("\"scale\":1.5", config.Text);

        // The umlaut and the line break would expose a wrong text encoding or altered line ends.
        Assert.Equal("häuptling\nline two", Load<TextAsset>(manager, "orc", "Notes", AssetKind.Text).Text);

        var texture = Load<Texture2D>(manager, "orc", "Skin", AssetKind.Texture);
        // Unequal sides make swapped width and height visible.
        Assert.Equal((4, 3), (texture.Width, texture.Height));
        Assert.Equal(TestPack.Checker(4, 3).GetPixels32(), texture.GetPixels32()); // row 0 stays the bottom row

        var mesh = Load<Mesh>(manager, "orc", "Helm01", AssetKind.Mesh);
        var original = TestPack.Triangle("Helm01");
        Assert.Equal(original.Vertices, mesh.Vertices);
        Assert.Equal(original.Triangles, mesh.Triangles);
        Assert.Equal(original.BoneWeights, mesh.BoneWeights);
        Assert.Equal(original.BindPoses, mesh.BindPoses);

        Assert.Equal("shared", Load<TextAsset>(manager, "shared", "Readme", AssetKind.Text).Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Textures_decode_at_load_or_on_first_use_with_the_same_pixels(bool lazy)
    {
        using var manager = _pack.Manager();
        // The switch has to be set before the load, as it decides whether loading decodes the
        // texture.
        manager.LazyTextureDecode = lazy;
        var texture = Load<Texture2D>(manager, "orc", "Skin", AssetKind.Texture);
        // This is checked before anything asks for pixels. The size must be known even while the
        // texture is still undecoded.
        Assert.Equal(!lazy, texture.IsDecoded);
        Assert.Equal((4, 3), (texture.Width, texture.Height));
        Assert.Equal(TestPack.Checker(4, 3).GetPixels32(), texture.GetPixels32());
    }

    [Fact]
    public void A_write_that_cannot_replace_its_target_leaves_it_and_no_temporary_file()
    {
        var target = Path.Combine(_pack.PlatformFolder, "blocked");
        // A folder with content stands where the bundle file should go, so the final replacement
        // has to fail.
        Directory.CreateDirectory(Path.Combine(target, "inside"));
        var e = Record.Exception(() => new BundleWriter("blocked").AddText("A", "1").WriteTo(_pack.PlatformFolder));
        // The exception type depends on the platform, so either one is accepted.
        Assert.True(e is IOException or UnauthorizedAccessException, e?.ToString());
        Assert.True(Directory.Exists(Path.Combine(target, "inside")));
        Assert.DoesNotContain(Directory.GetFiles(_pack.PlatformFolder), f => f.EndsWith(".tmp"));
    }

    [Fact]
    public void A_loaded_asset_is_handed_out_again_while_it_lives() // same object, as assets are shared
    {
        using var manager = _pack.Manager();
        var first = Load<Mesh>(manager, "orc", "Helm01", AssetKind.Mesh);
        // The first mesh is still referenced while the second load runs, so it can't have been
        // collected in between.
        Assert.Same(first, Load<Mesh>(manager, "orc", "Helm01", AssetKind.Mesh));
    }

    [Theory]
    [InlineData("OrcConfig", AssetKind.Texture, "is a Config, not a Texture")]
    [InlineData("Helm02", AssetKind.Mesh, "no such asset")]
    [InlineData("orcconfig", AssetKind.Config, "no such asset")] // asset names match exactly
    public void A_missing_or_other_kind_asset_finishes_without_asset_and_one_line(string asset, AssetKind kind, string reason)
    {
        using var manager = _pack.Manager();
        using var log = Log.Capture();
        // The bundle is listed, so the request is accepted and the problem appears in the finished
        // operation instead of as a null return.
        var op = Pump.Finish(manager.LoadAssetAsync("orc", asset, kind));
        Assert.Null(op.Asset);
        // Asking for the widest type must not bring out an asset of the wrong kind either.
        Assert.Null(op.GetAsset<object>());
        Assert.Contains(reason, op.Error);
        var line = Assert.Single(log.Errors);
        Assert.Contains(asset, line);
        Assert.Contains(_pack.BundlePath("orc"), line);
    }

    [Theory]
    [InlineData("elf")]   // not in the manifest
    [InlineData("Orc")]   // bundle names are matched exactly (they are lower case)
    [InlineData("")]
    public void A_request_for_a_bundle_the_manifest_does_not_list_is_refused(string bundle)
    {
        using var manager = _pack.Manager();
        using var log = Log.Capture();
        Assert.Null(manager.LoadAssetAsync(bundle, "OrcConfig", AssetKind.Config));
        Assert.Empty(log.Errors); // the caller reports refusals in its own words
        // The one line written is not an error and names the manifest, whose file name is
        // PlatformName.
        Assert.Contains(Path.Combine(_pack.PlatformFolder, AssetBundleManager.PlatformName), Assert.Single(log.Lines));
    }

    [Fact]
    public void Requests_before_the_manifest_is_read_are_refused()
    {
        // This manager is built by hand because Initialize must not have run; the bundle itself
        // exists and is listed.
        using var manager = new AssetBundleManager();
        manager.SetSourceBase(_pack.Base);
        Assert.Null(manager.LoadAssetAsync("orc", "OrcConfig", AssetKind.Config));
    }

    /// <summary>
    /// Each action damages the file at the given path. Cutting to 40 bytes loses the directory at
    /// the end of the zip, so the archive can't be opened, while the flipped bytes leave it
    /// readable and show only when the entry is unpacked. The file must have at least 40 bytes for
    /// the cut.
    /// </summary>
    public static TheoryData<string, Action<string>, string> DamagedBundles => new()
    {
        { "garbage", p => File.WriteAllBytes(p, "not a zip at all"u8.ToArray()), "damaged" },
        { "truncated", p => File.WriteAllBytes(p, File.ReadAllBytes(p)[..40]), "damaged" },
        { "empty file", p => File.WriteAllBytes(p, Array.Empty<byte>()), "damaged" },
        { "flipped entry bytes", CorruptFirstEntryData, "damaged" },
    };

    [Theory]
    [MemberData(nameof(DamagedBundles))]
    public void A_damaged_bundle_gives_a_failed_load_and_a_line_naming_the_file(string what, Action<string> damage, string reason)
    {
        // The damage comes before the manager exists, so no open file or cached bundle can hide
        // it.
        damage(_pack.BundlePath("orc"));
        using var manager = _pack.Manager();
        using var log = Log.Capture();
        var op = Pump.Finish(manager.LoadAssetAsync("orc", "Notes", AssetKind.Text));
        Assert.True(op.Asset == null, what);
        Assert.Contains(reason, op.Error);
        Assert.Contains(_pack.BundlePath("orc"), Assert.Single(log.Errors));
    }

    [Fact]
    public void A_listed_bundle_whose_file_is_missing_fails_its_loads()
    {
        using var manager = _pack.Manager();
        using var log = Log.Capture();
        var op = Pump.Finish(manager.LoadAssetAsync("gone", "X", AssetKind.Text));
        Assert.Null(op.Asset);
        Assert.Contains("missing", op.Error);
        Assert.Contains(_pack.BundlePath("gone"), Assert.Single(log.Errors));
    }

    /// <summary>
    /// The rows fail at successive stages: no file, a file that is not a zip, JSON that breaks off,
    /// valid JSON with a number where a list belongs, and a zip without the manifest entry.
    /// </summary>
    public static TheoryData<string, Action<string>> DamagedManifests => new()
    {
        { "missing", File.Delete },
        { "garbage", p => File.WriteAllText(p, "{}") },
        { "bad json", p => WriteZip(p, BundleLayout.ManifestEntry, "{\"bundles\": [") },
        { "wrong shape", p => WriteZip(p, BundleLayout.ManifestEntry, "{\"bundles\": 3}") },
        { "no entry", p => WriteZip(p, "other.json", "{}") },
    };

    [Theory]
    [MemberData(nameof(DamagedManifests))]
    public void A_missing_or_damaged_manifest_gives_one_line_and_an_operation_with_an_error(string what, Action<string> damage)
    {
        var manifest = Path.Combine(_pack.PlatformFolder, AssetBundleManager.PlatformName);
        damage(manifest);
        using var manager = new AssetBundleManager();
        manager.SetSourceBase(_pack.Base);
        using var log = Log.Capture();
        // Initialize returns an operation even when it fails, so a caller can wait on it in the
        // same way and then look at Error.
        var op = Pump.Finish(manager.Initialize());
        Assert.True(op.Error != null, what);
        Assert.Contains(manifest, Assert.Single(log.Errors));
        Assert.False(manager.IsInitialized);
        // After a failed start, loads are refused just as they are before Initialize.
        Assert.Null(manager.LoadAssetAsync("orc", "Notes", AssetKind.Text));
    }

    [Fact]
    public void Concurrent_loads_from_one_bundle_all_get_their_asset()
    {
        using var manager = _pack.Manager();
        // All 64 requests are made before the first is waited for. Even indices ask for the
        // texture and odd ones for the text, 32 of each.
        var ops = Enumerable.Range(0, 64)
            .Select(i => (i % 2 == 0
                ? manager.LoadAssetAsync("orc", "Skin", AssetKind.Texture)
                : manager.LoadAssetAsync("orc", "Notes", AssetKind.Text))!)
            .ToArray();
        foreach (var op in ops) Pump.Finish(op);
        Assert.All(ops, op => Assert.Null(op.Error));
        // The texture requests overlap, yet they must share one object instead of each decoding
        // its own copy.
        Assert.Single(ops.Where((_, i) => i % 2 == 0).Select(op => op.Asset).Distinct());
        Assert.All(ops.Where((_, i) => i % 2 == 1), op => Assert.Equal("häuptling\nline two", op.GetAsset<TextAsset>()!.Text));
    }

    [Fact]
    public void A_task_yielding_on_a_load_resumes_in_the_first_step_after_it_is_done()
    {
        var world = new World();
        // Here the manager is a system of the world.
        var manager = world.GetOrAddSystem<AssetBundleManager>();
        manager.SetSourceBase(_pack.Base);
        var host = new SceneObject("host").AddComponent<Host>();
        var init = manager.Initialize();
        LoadAssetOperation? op = null;
        TextAsset? got = null;
        long resumedAt = -1;

        IEnumerator Routine()
        {
            // The load has to wait for the manifest, since an earlier request would return null.
            yield return init;
            op = manager.LoadAssetAsync("orc", "Notes", AssetKind.Text);
            yield return op;
            resumedAt = world.FrameCount;
            got = op!.GetAsset<TextAsset>();
        }

        var task = host.StartTask(Routine());
        // op is set just before the routine yields on it, so once it is seen here the task is
        // waiting for the load.
        Pump.StepUntil(world, () => op != null);
        Pump.Finish(op);
        // The count is taken once the load is done. The single step that follows must resume the
        // task, which then reads a frame count one higher.
        var doneBefore = world.FrameCount;
        world.Step(1f / 60f);
        Assert.True(task.IsDone);
        Assert.Equal(doneBefore + 1, resumedAt);
        Assert.Equal("häuptling\nline two", got!.Text);
        manager.Dispose();
    }

    [Fact]
    public void A_finished_load_lets_the_yielding_task_go_on_in_the_same_step()
    {
        var world = new World();
        using var manager = _pack.Manager();
        var op = Pump.Finish(manager.LoadAssetAsync("orc", "Notes", AssetKind.Text));
        var host = new SceneObject("host").AddComponent<Host>();
        var passed = false;

        IEnumerator Routine()
        {
            yield return op;
            passed = true;
        }

        // StartTask runs the routine at once up to its first real wait. A finished operation is no
        // wait, so the routine ends without a single world step.
        host.StartTask(Routine());
        Assert.True(passed);
        Assert.Equal(0, world.FrameCount);
    }

    [Fact]
    public void Rewriting_a_bundle_replaces_it_whole_and_leaves_no_temporary_files()
    {
        // The constructor has already written an "orc" bundle, so this write must replace an
        // existing file.
        _pack.Write(new BundleWriter("orc").AddText("Notes", "second"));
        // "Desktop" is the manifest; "gone" is absent because only its name was listed.
        Assert.Equal(new[] { "Desktop", "orc", "shared" },
            Directory.GetFiles(_pack.PlatformFolder).Select(Path.GetFileName).Order().ToArray());
        using var manager = _pack.Manager();
        Assert.Equal("second", Load<TextAsset>(manager, "orc", "Notes", AssetKind.Text).Text);
    }

    /// <summary>
    /// Names with capitals, separators or parent folder dots are refused in the constructor, before
    /// a file can be touched.
    /// </summary>
    [Theory]
    [InlineData("Orc")]
    [InlineData("a/b")]
    [InlineData("desktop")] // would share the manifest's file on case-blind file systems
    [InlineData("..")]
    public void The_writer_refuses_unusable_bundle_names(string name)
        => Assert.Throws<ArgumentException>(() => new BundleWriter(name));

    [Fact]
    public void The_writer_refuses_a_second_asset_of_the_same_kind_and_name_but_allows_other_kinds()
    {
        // Kind and name together identify an asset, so a text and a config may both be called "A".
        var bundle = new BundleWriter("x").AddText("A", "1").AddConfigJson("A", "{}");
        Assert.Throws<ArgumentException>(() => bundle.AddText("A", "2"));
        Assert.Throws<ArgumentException>(() => bundle.AddText("a/b", "2"));
        // The two refused calls must leave nothing behind in the bundle.
        Assert.Equal(2, bundle.Count);
    }

    [Fact]
    public void The_same_content_gives_the_same_bundle_bytes()
    {
        // Each call uses a new writer, so equal bytes can't come from a cached result.
        byte[] Build() => new BundleWriter("x").AddText("A", "1").AddMesh("M", TestPack.Triangle()).ToBytes();
        Assert.Equal(Build(), Build());
    }

    /// <summary>
    /// Expects success: the error is checked first so that a failed load shows its reason instead
    /// of a null asset. IsType demands exactly T, not a derived type.
    /// </summary>
    private static T Load<T>(AssetBundleManager manager, string bundle, string asset, AssetKind kind) where T : class
    {
        var op = Pump.Finish(manager.LoadAssetAsync(bundle, asset, kind));
        Assert.Null(op.Error);
        return Assert.IsType<T>(op.Asset);
    }

    private static void WriteZip(string path, string entry, string text)
    {
        // ZipFile.Open in Create mode fails if the file exists, so the old manifest is removed
        // first.
        File.Delete(path);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        // The writer is declared last and so disposed first, which flushes the text into the entry
        // before the archive is closed.
        using var w = new StreamWriter(zip.CreateEntry(entry).Open());
        w.Write(text);
    }

    // Flips bytes inside the compressed data of the text entry, keeping the zip directory intact.
    private static void CorruptFirstEntryData(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var name = "text/Notes.txt"u8.ToArray();
        // The name occurs again in the directory at the end of the zip; IndexOf finds the first
        // occurrence, which is the one followed by the data. The bundle must contain this entry
        // for the position to be right.
        var at = bytes.AsSpan().IndexOf(name) + name.Length; // the local header's name, then the data
        // XOR with a nonzero value changes each of the six bytes, whatever it held, and the file
        // keeps its length.
        for (var i = at; i < at + 6; i++) bytes[i] ^= 0x5A;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Exists only so that a scene object has a behaviour on which tasks can be started.
    /// </summary>
    private sealed class Host : Behaviour { }
}
