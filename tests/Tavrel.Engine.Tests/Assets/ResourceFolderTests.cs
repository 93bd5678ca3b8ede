/*
 * Checks how loose text and image resources are found by name, cached and refused. The constructor
 * points the static AppPaths at two fresh temporary folders, one for application data and one for
 * the content pack, and the tests put files there before asking ResourceFolder for them by a name
 * without extension. Refusals follow one pattern: the result is null and a single error line is
 * logged. Because the folders and the cache are shared by the whole process, the directories must
 * be set before any look-up.
 */
using Engine.Assets;
using Engine.Services;
using Tavrel.Engine.Tests.Support;
using Tavrel.Fixtures;

namespace Tavrel.Engine.Tests.Assets;

[Collection(AllocationCollection.Name)] // one test measures the memory the process keeps
public sealed class ResourceFolderTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly TempFolder _content = new();

    public ResourceFolderTests()
    {
        AppPaths.SetDataDirectory(_data.Path);
        AppPaths.SetContentDirectory(_content.Path);
    }

    public void Dispose()
    {
        _data.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Creates the folders on the way and overwrites an existing file, which the rewrite test
    /// depends on.
    /// </summary>
    private static void Put(string folder, string relative, string text)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void The_application_data_folder_is_searched_before_the_pack()
    {
        Put(AppPaths.ContentResourcesPath, "assetBundleInfo.json", "pack");
        Assert.Equal("pack", ResourceFolder.LoadText("assetBundleInfo")!.Text);
        // Added after the pack's file was already found and read, so the earlier answer must not
        // hide it. The extension differs as well, which shows that the folder decides before the
        // file type does.
        Put(AppPaths.ApplicationResourcesPath, "assetBundleInfo.txt", "data");
        Assert.Equal("data", ResourceFolder.LoadText("assetBundleInfo")!.Text);
    }

    [Fact]
    public void Names_with_folders_and_textures_are_found_and_missing_ones_give_null()
    {
        var png = TestPack.Checker(3, 2).EncodeToPng();
        var path = Path.Combine(AppPaths.ApplicationResourcesPath, "Character", "Hero", "Character_texture.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, png);

        var texture = ResourceFolder.LoadTexture("Character/Hero/Character_texture");
        Assert.Equal(TestPack.Checker(3, 2).GetPixels32(), texture!.GetPixels32());
        Assert.NotSame(texture, ResourceFolder.LoadTexture("Character/Hero/Character_texture")); // callers may change theirs
        Assert.Null(ResourceFolder.LoadTexture("Character/Nobody/Character_texture"));
        Assert.Null(ResourceFolder.LoadText("assetBundleInfo"));
    }

    [Fact]
    public void A_rewritten_file_is_read_again_and_an_unchanged_one_comes_from_the_cache()
    {
        Put(AppPaths.ContentResourcesPath, "assetBundleInfo.json", "one");
        var first = ResourceFolder.LoadText("assetBundleInfo");
        Assert.Same(first, ResourceFolder.LoadText("assetBundleInfo"));
        // The new text is longer than the old, so the two files differ in size even if both writes
        // get the same timestamp.
        Put(AppPaths.ContentResourcesPath, "assetBundleInfo.json", "second");
        Assert.Equal("second", ResourceFolder.LoadText("assetBundleInfo")!.Text);
    }

    /// <summary>
    /// The rows are a step up at the start, steps up in the middle that leave the folder, an
    /// absolute path, an empty folder name and an empty name.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Character/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    [InlineData("")]
    public void Unusable_names_give_null_and_a_line(string name)
    {
        // Puts a real file outside the resources folder, so that null for the first name means it
        // was refused and not merely absent.
        Put(_data.Path, "secret.txt", "no");
        using var log = Log.Capture();
        Assert.Null(ResourceFolder.LoadText(name));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_damaged_png_resource_gives_null_and_a_line_naming_the_file()
    {
        Put(AppPaths.ApplicationResourcesPath, "bad.png", "not a png");
        using var log = Log.Capture();
        Assert.Null(ResourceFolder.LoadTexture("bad"));
        Assert.Contains("bad.png", Assert.Single(log.Errors));
    }

    [SkippableFact]
    public void A_pipe_in_place_of_an_image_is_refused_with_an_error_and_never_opened()
    {
        Skip.If(!Fifo.Supported, "no named pipes here");
        var path = Path.Combine(AppPaths.ApplicationResourcesPath, "Character", "Hero", "Character_texture.png");
        Fifo.Make(path);
        using var log = Log.Capture();
        global::Engine.Rendering.Texture2D? texture = null;

        // Opening a pipe to read blocks until something writes to it, so the look-up runs under a
        // time limit; otherwise a regression would hang the run instead of failing it.
        Assert.True(Fifo.EndsInTime(() => texture = ResourceFolder.LoadTexture("Character/Hero/Character_texture"), path), "the look-up waited on the pipe");
        Assert.Null(texture);
        Assert.Equal($"The resource {path} cannot be read: it is a named pipe, not a file.", Assert.Single(log.Errors));
    }

    [Fact]
    public void Loading_a_hundred_different_images_keeps_none_of_their_bytes()
    {
        // Incompressible pixels: every file takes about 256 kB, 25 MB for the hundred.
        var png = TestPack.Noise(256, 256).EncodeToPng();
        for (var i = 0; i < 100; i++)
        {
            var path = Path.Combine(AppPaths.ApplicationResourcesPath, "Character", $"Preset{i}", "Character_texture.png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, png);
        }
        // Empties the cache before the first reading, so that entries from earlier tests are not
        // freed in between and do not hide what this loop keeps.
        ResourceFolder.ClearCache();

        var before = GC.GetTotalMemory(forceFullCollection: true);
        for (var i = 0; i < 100; i++)
            Assert.Equal(256, ResourceFolder.LoadTexture($"Character/Preset{i}/Character_texture")!.Width);
        // The forced collection removes what is no longer referenced, which leaves what the cache
        // still holds on to.
        var kept = GC.GetTotalMemory(forceFullCollection: true) - before;

        // The limit is a tenth of the bytes read, about 2.5 MB of 25 MB, which leaves room for
        // small records per file but not for the files or their pixels.
        Assert.True(kept < 100L * png.Length / 10, $"{kept} bytes kept after loading 100 images of {png.Length} bytes");
    }

    /// <summary>
    /// Both files are one byte over their cap, the smallest size that must be refused.
    /// </summary>
    [Theory]
    [InlineData("big.png", ResourceFolder.MaxTextureBytes + 1)]
    [InlineData("assetBundleInfo.json", ResourceFolder.MaxTextBytes + 1)]
    public void A_resource_larger_than_its_cap_is_refused_with_a_line_before_it_is_read(string file, long length)
    {
        var path = Path.Combine(AppPaths.ApplicationResourcesPath, file);
        Directory.CreateDirectory(AppPaths.ApplicationResourcesPath);
        using (var stream = File.Create(path)) stream.SetLength(length); // sparse: no disk is used
        using var log = Log.Capture();

        // The look-up is done on the calling thread, so this counter is enough, and 64 kB leaves
        // room for the error line but not for the file's content.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var loaded = file.EndsWith(".png") ? (object?)ResourceFolder.LoadTexture("big") : ResourceFolder.LoadText("assetBundleInfo");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(loaded);
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated");
        var line = Assert.Single(log.Errors);
        Assert.Contains(file, line);
        Assert.Contains($"{length} bytes", line);
    }

    [Fact]
    public void A_png_resource_claiming_a_huge_image_is_refused_with_the_size_in_its_line()
    {
        // The file itself is tiny and passes the cap on bytes, so only a check of the size in its
        // header can refuse it.
        var png = TestPack.WithClaimedSize(TestPack.Checker(8, 8).EncodeToPng(), 60000, 60000);
        Directory.CreateDirectory(AppPaths.ApplicationResourcesPath);
        File.WriteAllBytes(Path.Combine(AppPaths.ApplicationResourcesPath, "huge.png"), png);
        using var log = Log.Capture();
        Assert.Null(ResourceFolder.LoadTexture("huge"));
        Assert.Contains("60000 × 60000", Assert.Single(log.Errors));
    }
}
