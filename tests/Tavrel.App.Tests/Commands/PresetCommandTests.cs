using Tavrel.App.Commands;

namespace Tavrel.App.Tests.Commands;

public sealed class PresetCommandTests : IDisposable
{
    private const string Example = """{"meshes":[{"type":"Hair","selectedMesh":0,"selectedTexture":1}],"fxMeshes":[{"type":"Eye","selectedMesh":-1,"selectedTexture":0}],"textures":[{"type":"Skin","selectedTexture":0,"selectedColor":2}],"equipLongRobe":true,"equipShortRobe":false,"selectedCloak":2}""";

    private readonly string _dir = Directory.CreateTempSubdirectory("tavrel-preset-cli-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData(Example)]
    [InlineData("""{"meshes":null,"fxMeshes":[],"textures":[{"type":65536,"selectedTexture":-3,"selectedColor":2147483647},{"type":"Cloak","selectedTexture":1,"selectedColor":0}],"equipLongRobe":false,"equipShortRobe":true,"selectedCloak":-1}""")]
    [InlineData("""{"meshes":[{"type":3,"selectedMesh":1,"selectedTexture":1},{"type":"BeltAdd","selectedMesh":2,"selectedTexture":0}],"fxMeshes":null,"textures":null,"equipLongRobe":false,"equipShortRobe":false,"selectedCloak":0}""")]
    public void A_record_written_from_json_shows_as_the_same_json(string json)
    {
        File.WriteAllText(Path("in.json"), json);
        Assert.Equal(ExitCodes.Ok, Run("preset", "write", "--json", Path("in.json"), "--out", Path("FileName.dat")));
        Assert.Equal(ExitCodes.Ok, Run("preset", "show", Path("FileName.dat")));
        Assert.Equal(json + Environment.NewLine, _out.ToString());
        Assert.Empty(_err.ToString());
    }

    public static TheoryData<string, string> BadRecords => new()
    {
        { "missing file", "cannot be read" },
        { "empty", "no record header" },
        { "truncated", "damaged" },
        { "random bytes", "no record header" },
        { "json instead", "no record header" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void Show_of_an_unreadable_record_prints_one_line_and_exits_with_2(string damage, string message)
    {
        var good = SaveDataFormat.Write(new SaveData { meshes = new(), fxMeshes = new(), textures = new() });
        var file = Path("FileName.dat");
        if (damage == "empty") File.WriteAllBytes(file, Array.Empty<byte>());
        if (damage == "truncated") File.WriteAllBytes(file, good[..(good.Length / 2)]);
        if (damage == "random bytes") File.WriteAllBytes(file, Enumerable.Range(0, 999).Select(i => (byte)(i * 7919)).ToArray());
        if (damage == "json instead") File.WriteAllText(file, Example);

        Assert.Equal(ExitCodes.Usage, Run("preset", "show", file));
        Assert.Empty(_out.ToString());
        var line = Assert.Single(_err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
    }

    public static TheoryData<string, string> BadJson => new()
    {
        { "not json at all", "" },
        { "[]", "must be a JSON object" },
        { Example.Replace(",\"selectedCloak\":2", ""), "lacks the member \"selectedCloak\"" },
        { Example.Replace("\"selectedCloak\":2", "\"selectedCloak\":2,\"extra\":1"), "unknown member \"extra\"" },
        { Example.Replace("\"selectedCloak\":2", "\"selectedCloak\":2,\"selectedCloak\":3"), "\"selectedCloak\" twice" },
        { Example.Replace("\"Hair\"", "\"Hat\""), "meshes[0].type must be a MeshType member name" },
        { Example.Replace("\"Hair\"", "\"hair\""), "meshes[0].type" },
        { Example.Replace("\"Hair\"", "\"Hair, Beard\""), "meshes[0].type" },
        { Example.Replace("\"selectedCloak\":2", "\"selectedCloak\":2147483648"), "selectedCloak must be a 32-bit whole number" },
        { Example.Replace("\"selectedCloak\":2", "\"selectedCloak\":1.5"), "selectedCloak must be a 32-bit whole number" },
        { Example.Replace("true", "\"yes\""), "\"equipLongRobe\" must be true or false" },
        { Example.Replace("{\"type\":\"Skin\",\"selectedTexture\":0,\"selectedColor\":2}", "{\"type\":\"Skin\",\"selectedTexture\":0,\"selectedColor\":2},{\"type\":1,\"selectedTexture\":0,\"selectedColor\":0}"), "listed twice" },
        { Example.Replace("[{\"type\":\"Eye\",\"selectedMesh\":-1,\"selectedTexture\":0}]", "{}"), "\"fxMeshes\" must be an array or null" },
    };

    [Theory]
    [MemberData(nameof(BadJson))]
    public void Write_from_bad_json_prints_one_line_exits_with_2_and_writes_nothing(string json, string message)
    {
        File.WriteAllText(Path("in.json"), json);
        Assert.Equal(ExitCodes.Usage, Run("preset", "write", "--json", Path("in.json"), "--out", Path("FileName.dat")));
        var line = Assert.Single(_err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void Write_to_a_place_that_cannot_take_the_file_fails_with_1_and_leaves_no_staging_file()
    {
        File.WriteAllText(Path("in.json"), Example);
        Directory.CreateDirectory(Path("taken.dat"));
        Assert.Equal(ExitCodes.Failure, Run("preset", "write", "--json", Path("in.json"), "--out", Path("taken.dat")));
        Assert.Equal(ExitCodes.Failure, Run("preset", "write", "--json", Path("in.json"), "--out", Path("missing/FileName.dat")));
        Assert.Equal(2, _err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Empty(Directory.GetFiles(_dir, "*.saving", SearchOption.AllDirectories));
        Assert.True(Directory.Exists(Path("taken.dat")));
    }

    [Theory]
    [InlineData("preset")]
    [InlineData("preset", "show")]
    [InlineData("preset", "show", "a", "b")]
    [InlineData("preset", "write", "--json", "a")]
    [InlineData("preset", "write", "--out", "b")]
    [InlineData("preset", "show", "a", "--out", "b")]
    [InlineData("preset", "delete", "a")]
    [InlineData("preset", "show", "a", "--frames", "3")]
    public void A_malformed_preset_command_prints_its_usage_and_exits_with_2(params string[] args)
    {
        Assert.Equal(ExitCodes.Usage, Run(args));
        Assert.Contains("usage: preset show FILE", _err.ToString());
    }

    [Fact]
    public void The_program_dispatches_preset_to_this_command()
        => Assert.IsType<PresetCommand>(CommandTable.Find(CommandLine.Parse(new[] { "preset", "show", "x" })));

    private int Run(params string[] args) => new PresetCommand(_out, _err).Run(CommandLine.Parse(args));

    private string Path(string name) => System.IO.Path.Combine(_dir, name);
}
