using Engine.Assets;
using Engine.Services;
using Tavrel.Engine.Tests.Support;

namespace Tavrel.Engine.Tests.Assets;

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
        Put(AppPaths.ContentResourcesPath, "assetBundleInfo.json", "second");
        Assert.Equal("second", ResourceFolder.LoadText("assetBundleInfo")!.Text);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Character/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    [InlineData("")]
    public void Unusable_names_give_null_and_a_line(string name)
    {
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

        Assert.True(Fifo.EndsInTime(() => texture = ResourceFolder.LoadTexture("Character/Hero/Character_texture"), path), "the look-up waited on the pipe");
        Assert.Null(texture);
        Assert.Equal($"The resource {path} cannot be read: it is a named pipe, not a file.", Assert.Single(log.Errors));
    }
}
