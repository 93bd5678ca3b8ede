using System.Globalization;
using Engine.Services;
using Tavrel.App.Scenes;
using Tavrel.Content.Pack;

namespace Tavrel.App.Commands;

/// <summary>
/// <c>export --preset NAME --out FILE.glb [--race RACE]</c>: loads a stored preset onto its
/// character in the editor run without a window and writes the character as glTF binary.
/// The race is the one given, else the one the preset was saved on, else the first. Bad input
/// (no such preset or race, an output that is not a file in an existing folder) gives one line
/// and exit code 2; an editor that does not load, or a write that fails, exit code 1.
/// </summary>
public sealed class ExportCommand : ICommand
{
    private const string Usage = "usage: export --preset NAME --out FILE.glb [--race RACE] [--content DIR] [--data-dir DIR]";
    private readonly TextWriter _out;
    private readonly TextWriter _err;

    /// <summary>A command printing to the console, or to the given writers.</summary>
    public ExportCommand(TextWriter? stdout = null, TextWriter? stderr = null)
    {
        _out = stdout ?? Console.Out;
        _err = stderr ?? Console.Error;
    }

    /// <inheritdoc />
    public int Run(CommandLine line)
    {
        var unknown = line.UnknownOptions("preset", "out", "race").FirstOrDefault();
        if (unknown != null) return Fail($"{unknown} is not an option of export; {Usage}", ExitCodes.Usage);
        if (line.Words.Count != 1 || line.Option("preset") is not { } preset || line.Option("out") is not { } output)
            return Fail(Usage, ExitCodes.Usage);
        if (PresetName.Check(preset) is { } unusable) return Fail($"\"{preset}\" is not a preset name: {unusable}", ExitCodes.Usage);
        if (!File.Exists(PresetFiles.RecordPath(preset)))
            return Fail($"there is no preset \"{preset}\" in {PresetFiles.SavesFolder}", ExitCodes.Usage);
        if (OutputProblem(output) is { } problem) return Fail($"{output} cannot be written: {problem}", ExitCodes.Usage);

        var root = AppPaths.ContentRoot;
        var found = FirstStart.Inspect(root);
        if (found.Action == PackAction.LeaveAlone) return Fail(FirstStart.LeftAloneMessage(root, found), ExitCodes.Failure);
        if (found.Action == PackAction.Build)
        {
            _out.WriteLine($"export: building the default content pack in {root}");
            Directory.CreateDirectory(root);
            new ContentPackBuilder(PackOptions.Full).Build(root);
        }

        var editor = new HeadlessEditor();
        if (editor.Start() is { } failure) return Fail(failure, ExitCodes.Failure);
        var race = line.Option("race") ?? SavedRace(preset) ?? editor.Races[0];
        if (!editor.Races.Contains(race))
            return Fail($"there is no race \"{race}\" in the content pack; it has {string.Join(", ", editor.Races)}", ExitCodes.Usage);
        if (!editor.SwitchTo(race)) return Fail($"the character \"{race}\" did not load in time", ExitCodes.Failure);
        if (!editor.Load(preset)) return Fail($"the preset \"{preset}\" was not restored in time", ExitCodes.Failure);

        var scene = CharacterExport.CaptureCurrent(preset);
        if (scene == null) return Fail("there is no character on show to export", ExitCodes.Failure);
        try
        {
            var (bytes, took) = CharacterExport.WriteFile(scene, output);
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"export: {race} \"{preset}\" written to {Path.GetFullPath(output)}: {bytes / 1048576.0:F2} MB, {scene.Parts.Count} meshes, {scene.VertexCount} vertices, {scene.TriangleCount} triangles, {scene.Animations.Count} animations, {took.TotalMilliseconds:F0} ms"));
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"{output} cannot be written: {e.Message}", ExitCodes.Failure);
        }
    }

    // The race the preset's sidecar names, or null without a readable one.
    private static string? SavedRace(string preset)
    {
        var path = PresetFiles.ManifestPath(preset);
        if (!RegularFile.TryReadAll(path, PresetManifest.MaxBytes, out var bytes, out _)) return null;
        return PresetManifest.TryRead(bytes, out var manifest, out _) ? manifest!.Race : null;
    }

    private static string? OutputProblem(string output)
    {
        if ((File.Exists(output) || Directory.Exists(output)) && RegularFile.Refusal(output) is { } notAFile) return notAFile;
        var folder = Path.GetDirectoryName(Path.GetFullPath(output));
        return folder != null && !Directory.Exists(folder) ? $"its folder {folder} does not exist" : null;
    }

    private int Fail(string message, int code)
    {
        _err.WriteLine($"tavrel: {LogText.Escape(message)}");
        return code;
    }
}
