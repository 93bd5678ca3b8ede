/*
 * Checks the two forms of the preset command, write (JSON to a binary record) and show (a record
 * back to JSON), by running PresetCommand in-process and looking at its exit code, its two text
 * streams and the files on disk. A test places its input in a temporary folder through Path, calls
 * Run, then reads _out and _err, which keep collecting when a test writes and then shows. Bad
 * input comes from the tables BadRecords, BadJson and NotFiles, and must end in the usage exit
 * code with a single error line holding the expected words.
 */
using Tavrel.App.Commands;
using Tavrel.Fixtures;

namespace Tavrel.App.Tests.Commands;

public sealed class PresetCommandTests : IDisposable
{
    /// <summary>
    /// Compact and in the member order that show prints, because the round trips compare whole
    /// strings. BadJson cuts its cases out of this text with Replace, so an edit here must keep the
    /// fragments searched for there; otherwise a case stays valid JSON and fails on its exit code.
    /// </summary>
    private const string Example = """{"meshes":[{"type":"Hair","selectedMesh":0,"selectedTexture":1}],"fxMeshes":[{"type":"Eye","selectedMesh":-1,"selectedTexture":0}],"textures":[{"type":"Skin","selectedTexture":0,"selectedColor":2}],"equipLongRobe":true,"equipShortRobe":false,"selectedCloak":2}""";

    /// <summary>
    /// xUnit builds a new instance for each case, so the folder and both writers start empty every
    /// time.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tavrel-preset-cli-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The rows hold what a looser round trip would lose: a null list stays null while an empty one
    /// stays empty, a type given as a number comes back as that number, and 2147483647, the largest
    /// int, survives.
    /// </summary>
    [Theory]
    [InlineData(Example)]
    [InlineData("""{"meshes":null,"fxMeshes":[],"textures":[{"type":65536,"selectedTexture":-3,"selectedColor":2147483647},{"type":"Cloak","selectedTexture":1,"selectedColor":0}],"equipLongRobe":false,"equipShortRobe":true,"selectedCloak":-1}""")]
    [InlineData("""{"meshes":[{"type":3,"selectedMesh":1,"selectedTexture":1},{"type":"BeltAdd","selectedMesh":2,"selectedTexture":0}],"fxMeshes":null,"textures":null,"equipLongRobe":false,"equipShortRobe":false,"selectedCloak":0}""")]
    public void A_record_written_from_json_shows_as_the_same_json(string json)
    {
        File.WriteAllText(Path("in.json"), json);
        Assert.Equal(ExitCodes.Ok, Run("preset", "write", "--json", Path("in.json"), "--out", Path("FileName.dat")));
        Assert.Equal(ExitCodes.Ok, Run("preset", "show", Path("FileName.dat")));
        // _out has collected both runs, so this equality also requires write to print nothing
        // there.
        Assert.Equal(json + Environment.NewLine, _out.ToString());
        Assert.Empty(_err.ToString());
    }

    /// <summary>
    /// The first value names the damage, which the test turns into bytes; the second is part of the
    /// error line. The last row expects the control characters as visible escapes, backslash
    /// included, not as raw characters.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { "missing file", "cannot be read" },
        { "empty", "no record header" },
        { "truncated", "damaged" },
        { "random bytes", "no record header" },
        { "json instead", "no record header" },
        { "terminal codes in a type name", "the record has the type \"Tavrel.\\x9B2J\\u202Ea, Tavrel\"" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void Show_of_an_unreadable_record_prints_one_line_and_exits_with_2(string damage, string message)
    {
        var good = SaveDataFormat.Write(new SaveData { meshes = new(), fxMeshes = new(), textures = new() });
        var file = Path("FileName.dat");
        // "missing file" matches none of these conditions, so for that row the file is never
        // created.
        if (damage == "empty") File.WriteAllBytes(file, Array.Empty<byte>());
        if (damage == "truncated") File.WriteAllBytes(file, good[..(good.Length / 2)]);
        // The cast keeps the low eight bits of i * 7919, giving 0, 239, 222 and so on: noise that
        // is the same on every run.
        if (damage == "random bytes") File.WriteAllBytes(file, Enumerable.Range(0, 999).Select(i => (byte)(i * 7919)).ToArray());
        if (damage == "json instead") File.WriteAllText(file, Example);
        if (damage == "terminal codes in a type name")
        {
            // A terminal's control sequence introducer (C1) and a right-to-left override, in the
            // same number of bytes, so the record still reads up to the type check.
            var at = good.AsSpan().IndexOf("Tavrel.SaveData"u8);
            // The new name takes 7 + 2 + 2 + 3 + 1 = 15 UTF-8 bytes, as many as Tavrel.SaveData,
            // so nothing after it moves. Without a match, at would be -1 and the slice below would
            // throw.
            Assert.True(at >= 0);
            "Tavrel.\u009B2J\u202Ea"u8.CopyTo(good.AsSpan(at));
            File.WriteAllBytes(file, good);
        }

        Assert.Equal(ExitCodes.Usage, Run("preset", "show", file));
        Assert.Empty(_out.ToString());
        // Single fails on no line as well as on two, so silence is not accepted either.
        var line = Assert.Single(_err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
    }

    /// <summary>
    /// Rows made from Example change one thing, so the message can only come from that change.
    /// 2147483648 is one above the largest int, and the "listed twice" row names the same texture
    /// type once as Skin and once as 1. The last row fills meshes and fxMeshes exactly to the
    /// limit, leaving textures as the only list over it.
    /// </summary>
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
        // Half a surrogate pair, escaped: valid JSON, but no text.
        { Example.Replace("\"Hair\"", "\"\\ud800\""), "meshes[0].type is not valid Unicode text" },
        { Example.Replace("\"Hair\"", "\"\\udc00x\""), "meshes[0].type is not valid Unicode text" },
        { Example.Replace("\"selectedCloak\":2", "\"selectedCloak\":2,\"\\ud800\":1"), "a member name of the record is not valid Unicode text" },
        { Example.Replace("\"selectedColor\"", "\"selected\\udbffColor\""), "a member name of textures[0] is not valid Unicode text" },
        { Entries(SaveDataFormat.Limits.MaxEntries + 1), $"the member \"textures\" holds {SaveDataFormat.Limits.MaxEntries + 1} entries, more than the {SaveDataFormat.Limits.MaxEntries} allowed" },
    };

    // A record whose textures list has count entries (of no member's value), and as many meshes and effects as a record may hold.
    private static string Entries(int count)
    {
        // Entry i has the type 100000 + i, which keeps types distinct so that the duplicate check
        // stays out of the way. For i = 2 a mesh entry is type 100002, selectedMesh 2,
        // selectedTexture -2.
        var max = SaveDataFormat.Limits.MaxEntries;
        string List(int n, string a, string b) => string.Join(",", Enumerable.Range(0, n).Select(i => $"{{\"type\":{100_000 + i},\"{a}\":{i},\"{b}\":{-i}}}"));
        return $"{{\"meshes\":[{List(max, "selectedMesh", "selectedTexture")}],\"fxMeshes\":[{List(max, "selectedMesh", "selectedTexture")}],\"textures\":[{List(count, "selectedTexture", "selectedColor")}],\"equipLongRobe\":true,\"equipShortRobe\":false,\"selectedCloak\":2}}";
    }

    [Fact]
    public void A_record_as_large_as_a_record_may_be_is_written_and_shown_back()
    {
        // The accepted side of the limit; one more texture entry is refused in BadJson.
        var json = Entries(SaveDataFormat.Limits.MaxEntries);
        File.WriteAllText(Path("in.json"), json);
        Assert.Equal(ExitCodes.Ok, Run("preset", "write", "--json", Path("in.json"), "--out", Path("FileName.dat")));
        Assert.Equal(ExitCodes.Ok, Run("preset", "show", Path("FileName.dat")));
        Assert.Equal(json + Environment.NewLine, _out.ToString());
        Assert.Empty(_err.ToString());
    }

    /// <summary>
    /// The values are the argument that gets the path (show's file, write's --json or write's
    /// --out), what the path points to, and part of the error line.
    /// </summary>
    public static TheoryData<string, string, string> NotFiles => new()
    {
        { "show", "pipe", "it is a named pipe, not a file" },
        { "show", "/dev/zero", "it is a device, not a file" },
        { "show", "folder", "it is a folder, not a file" },
        { "json", "pipe", "it is a named pipe, not a file" },
        { "json", "/dev/zero", "it is a device, not a file" },
        { "json", "/dev/null", "it is a device, not a file" },
        { "json", "folder", "it is a folder, not a file" },
        { "out", "pipe", "it is a named pipe, not a file" },
        { "out", "folder", "it is a folder, not a file" },
        { "out", "missing/FileName.dat", "does not exist" },
    };

    [SkippableTheory]
    [MemberData(nameof(NotFiles))]
    public void A_pipe_device_or_folder_given_as_a_file_is_one_line_and_exit_code_2_at_once(string role, string kind, string message)
    {
        Skip.If(!Fifo.Supported, "no named pipes or /dev here");
        // Absolute device paths are used as they are; the other kinds are made inside the test
        // folder, except the missing one, whose parent folder is left out on purpose.
        var path = kind.StartsWith('/') ? kind : Path(kind);
        if (kind == "pipe") Fifo.Make(path);
        if (kind == "folder") Directory.CreateDirectory(path);
        // Valid input, so that in the "out" rows only the output path can be the reason for the
        // refusal.
        File.WriteAllText(Path("in.json"), Example);
        string[] args = role switch
        {
            "show" => ["preset", "show", path],
            "json" => ["preset", "write", "--json", path, "--out", Path("FileName.dat")],
            _ => ["preset", "write", "--json", Path("in.json"), "--out", path],
        };

        // Set inside the delegate below. Opening a named pipe with nobody at the other end can
        // block for good, so the command runs under a time limit and a hang becomes a failed
        // assertion.
        var code = -1;
        Assert.True(Fifo.EndsInTime(() => code = Run(args), path), "the command waited on the pipe");
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(message, Assert.Single(_err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)));
        Assert.False(File.Exists(Path("FileName.dat")));
        // What was named stays as it was: never replaced, never removed.
        Assert.True(kind == "missing/FileName.dat" ? !File.Exists(path) : File.Exists(path) || Directory.Exists(path));
        // Searches subfolders too, since a staging file could also be left inside the folder named
        // as the output.
        Assert.Empty(Directory.GetFiles(_dir, ".*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Json_that_is_not_utf8_text_is_one_line_and_exit_code_2()
    {
        // In UTF-8, 0xC3 opens a two-byte sequence and needs a byte from 0x80 to 0xBF next; 0x28
        // is a plain "(", so decoding must fail.
        File.WriteAllBytes(Path("in.json"), [.. "{\"meshes\":\""u8, 0xC3, 0x28, .. "\"}"u8]);
        Assert.Equal(ExitCodes.Usage, Run("preset", "write", "--json", Path("in.json"), "--out", Path("FileName.dat")));
        Assert.Contains("it is not UTF-8 text", Assert.Single(_err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [MemberData(nameof(BadJson))]
    public void Write_from_bad_json_prints_one_line_exits_with_2_and_writes_nothing(string json, string message)
    {
        File.WriteAllText(Path("in.json"), json);
        Assert.Equal(ExitCodes.Usage, Run("preset", "write", "--json", Path("in.json"), "--out", Path("FileName.dat")));
        var line = Assert.Single(_err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        // The one file left is in.json: neither an output nor a staging file may remain.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void Write_over_an_earlier_record_replaces_it_whole_and_leaves_no_staging_file()
    {
        File.WriteAllText(Path("in.json"), Example);
        // Not a valid record, so write must replace the old file without needing to read it.
        File.WriteAllText(Path("FileName.dat"), "an older record");
        Assert.Equal(ExitCodes.Ok, Run("preset", "write", "--json", Path("in.json"), "--out", Path("FileName.dat")));
        Assert.Equal(ExitCodes.Ok, Run("preset", "show", Path("FileName.dat")));
        Assert.Equal(Example + Environment.NewLine, _out.ToString());
        // GetFiles promises no order, hence the sort before comparing.
        Assert.Equal(new[] { Path("FileName.dat"), Path("in.json") }, Directory.GetFiles(_dir).Order());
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
        // No file is created for these rows, so the refusal has to come from the arguments
        // themselves.
        Assert.Equal(ExitCodes.Usage, Run(args));
        Assert.Contains("usage: preset show FILE", _err.ToString());
    }

    /// <summary>
    /// Run constructs PresetCommand directly and bypasses the command table, so the dispatch needs
    /// this test of its own.
    /// </summary>
    [Fact]
    public void The_program_dispatches_preset_to_this_command()
        => Assert.IsType<PresetCommand>(CommandTable.Find(CommandLine.Parse(new[] { "preset", "show", "x" })));

    /// <summary>
    /// A new command on each call, but the same writers: text from earlier calls in a test is still
    /// there.
    /// </summary>
    private int Run(params string[] args) => new PresetCommand(_out, _err).Run(CommandLine.Parse(args));

    /// <summary>
    /// Hides System.IO.Path inside this class, which is why the body spells out the full name.
    /// </summary>
    private string Path(string name) => System.IO.Path.Combine(_dir, name);
}
