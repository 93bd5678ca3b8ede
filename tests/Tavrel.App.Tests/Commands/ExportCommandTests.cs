/*
 * Runs the export command in-process against a shared content pack and a temporary data folder
 * holding one stored preset. The constructor points the static application paths at both and
 * writes the preset; Dispose undoes this. xUnit creates a new instance for each test case, so
 * captured output and files do not carry over between cases.
 */
using Engine.Animation;
using Engine.Services;
using Tavrel.App.Commands;
using Tavrel.App.Tests.Export;
using Tavrel.Content.Animation;
using Tavrel.Fixtures;

namespace Tavrel.App.Tests.Commands;

/// <summary>
/// <c>export --preset NAME --out FILE.glb [--race RACE]</c>: without a window, a stored preset's
/// character is written as a file the validator passes; bad input gives one line and exit code 2.
/// </summary>
[Collection(ExportPackCollection.Name)]
public sealed class ExportCommandTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tavrel-export-cli-").FullName;
    /// <summary>
    /// These writers stand in for the console, so the tests can check normal output and error lines
    /// separately.
    /// </summary>
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    /// <summary>
    /// The static paths are set before the preset's path is asked for, and the record's folder is
    /// created because the data folder starts empty. The name "knight" is the one the tests pass to
    /// "--preset".
    /// </summary>
    public ExportCommandTests(ExportPack pack)
    {
        HumanoidController.Register();
        StateBehaviourRegistry.Register<JumpFallBehaviour>();
        AppPaths.SetContentDirectory(pack.Root);
        AppPaths.SetDataDirectory(_data);
        // A preset with a helm and a cloak, saved on the second race.
        var data = new SaveData
        {
            meshes = new() { [MeshType.Helm] = new MeshInfo { selectedMesh = 0 } },
            fxMeshes = new(),
            textures = new() { [TextureType.Cloak] = new TextureInfo { selectedTexture = 1 } },
            selectedCloak = 1,
        };
        Directory.CreateDirectory(Path.GetDirectoryName(PresetFiles.RecordPath("knight"))!);
        File.WriteAllBytes(PresetFiles.RecordPath("knight"), SaveDataFormat.Write(data));
    }

    /// <summary>
    /// The path overrides are static and would outlive this instance, so they are cleared before
    /// the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        AppPaths.SetContentDirectory(null);
        AppPaths.SetDataDirectory(null);
        Directory.Delete(_data, true);
    }

    private int Run(params string[] args) => new ExportCommand(_out, _err).Run(CommandLine.Parse(args));

    /// <summary>
    /// The skip comes after the checks on output, meshes and race, so those still run on a machine
    /// without node. With node present but the validator package not installed, the test fails
    /// instead of skipping.
    /// </summary>
    [SkippableFact]
    public void A_stored_preset_is_written_on_the_race_asked_for_as_a_file_the_validator_passes()
    {
        var file = Path.Combine(_data, "knight.glb");
        Assert.Equal(ExitCodes.Ok, Run("export", "--preset", "knight", "--race", "Orc", "--out", file));
        Assert.Empty(_err.ToString());
        Assert.Contains($"export: Orc \"knight\" written to {file}", _out.ToString());
        // Names are sorted ordinally, so the order of meshes in the file does not matter, but an
        // extra or missing mesh fails.
        var model = GlbImport.Read(File.ReadAllBytes(file));
        // The body, the cloak and the helm; no robe.
        Assert.Equal(new[] { "Body", "Cloak", "OrcKnightHelm" }, model.LogicalMeshes.Select(m => m.Name).Order(StringComparer.Ordinal));
        Assert.Equal("Orc", model.DefaultScene.VisualChildren.First().Name);
        Skip.If(GltfValidator.Missing != null, GltfValidator.Missing);
        var report = GltfValidator.Validate(file);
        // Warnings fail the test as well as errors; infos and hints are tolerated.
        Assert.True(report.Errors == 0 && report.Warnings == 0, report.ToString());
    }

    /// <summary>
    /// Pairs of arguments and a fragment of the expected error line. An argument that is exactly
    /// "x.glb" is moved into the data folder by the test, while "/no/such/folder/x.glb" and
    /// "/dev/null" are passed unchanged.
    /// </summary>
    public static TheoryData<string[], string> BadInput => new()
    {
        { new[] { "export", "--out", "x.glb" }, "usage: export --preset NAME --out FILE.glb" },
        { new[] { "export", "--preset", "knight" }, "usage: export --preset NAME --out FILE.glb" },
        { new[] { "export", "--preset", "knight", "--out", "x.glb", "--json", "y" }, "--json is not an option of export" },
        { new[] { "export", "--preset", "nobody", "--out", "x.glb" }, "there is no preset \"nobody\"" },
        { new[] { "export", "--preset", "../knight", "--out", "x.glb" }, "is not a preset name" },
        { new[] { "export", "--preset", "knight", "--out", "/no/such/folder/x.glb" }, "its folder /no/such/folder does not exist" },
        { new[] { "export", "--preset", "knight", "--out", "/dev/null" }, "/dev/null cannot be written" },
        { new[] { "export", "--preset", "knight", "--race", "Goblin", "--out", "x.glb" }, "there is no race \"Goblin\" in the content pack; it has Human, " },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_prints_one_line_and_exits_with_2(string[] args, string message)
    {
        Assert.Equal(ExitCodes.Usage, Run(args.Select(a => a == "x.glb" ? Path.Combine(_data, a) : a).ToArray()));
        // Dropping empty entries keeps the final newline from counting as a second line.
        var lines = _err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(message, lines[0]);
        // A refused export must not leave an output file behind.
        Assert.False(File.Exists(Path.Combine(_data, "x.glb")));
    }
}
