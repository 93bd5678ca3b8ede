/*
 * Runs the subcommand named by the second word of the command line and returns an exit code. Run
 * picks the output folder and passes it to BuildPack or WriteSheets, which write their files and
 * then print a summary to standard output; any other word goes to Usage. Neither writer catches
 * exceptions, so Run turns I/O and access failures into the failure code and lets other exceptions
 * through.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Rendering;
using Engine.Services;
using Tavrel.Content.Characters;
using Tavrel.Content.Pack;
using Tavrel.Content.Preview;

namespace Tavrel.App.Commands;

/// <summary>
/// The "content" commands: <c>content build [--out DIR]</c> writes the default content pack;
/// <c>content sheet [--out DIR]</c> writes contact sheets of the generated textures and races.
/// Without <c>--out</c> the pack goes to the content folder (<c>--content</c> or the default).
/// </summary>
public sealed class ContentCommand : ICommand
{
    /// <inheritdoc />
    public int Run(CommandLine line)
    {
        var words = line.Words;
        // For "content build", words[1] is "build"; "content" alone gives null, which Usage
        // answers with the general usage line.
        var sub = words.Count > 1 ? words[1] : null;
        var outDir = line.Option("out");
        try
        {
            // Without --out, sheets go to the current directory, not the content folder.
            return sub switch
            {
                "build" => BuildPack(outDir ?? AppPaths.ContentRoot),
                "sheet" => WriteSheets(outDir ?? "."),
                _ => Usage(sub),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"content {sub}: could not write to {outDir}: {e.Message}");
            return ExitCodes.Failure;
        }
    }

    private static int Usage(string? word)
    {
        Console.Error.WriteLine(word == null
            ? "usage: content build [--out DIR] | content sheet [--out DIR]"
            : $"content: unknown command \"{word}\"; use build or sheet");
        return ExitCodes.Usage;
    }

    private static int BuildPack(string root)
    {
        var clock = Stopwatch.StartNew();
        var report = new ContentPackBuilder(PackOptions.Full).Build(root);
        // The invariant culture keeps a decimal point on every system; 1,572,864 bytes print as
        // 1.5 MB.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"content pack written to {Path.GetFullPath(root)}: {report.Files.Count} files, {report.TotalBytes / 1048576.0:F1} MB, {report.Textures} textures, {report.Templates} templates, {clock.Elapsed.TotalSeconds:F1} s"));
        return ExitCodes.Ok;
    }

    private static int WriteSheets(string dir)
    {
        // WriteAllBytes does not create folders, so this must come first; an existing folder is
        // left as it is.
        Directory.CreateDirectory(dir);
        var (tex, tw, th) = ContactSheet.Textures();
        File.WriteAllBytes(Path.Combine(dir, "textures.png"), PngCodec.Encode(tex, tw, th));
        var (faces, fw, fh) = ContactSheet.Faces();
        File.WriteAllBytes(Path.Combine(dir, "faces.png"), PngCodec.Encode(faces, fw, fh));
        foreach (var race in RaceShape.All)
        {
            // Names must differ across all races, since a repeated one would overwrite the earlier
            // sheet.
            foreach (var (name, pixels, w, h) in ContactSheet.Race(race))
                File.WriteAllBytes(Path.Combine(dir, $"race-{name}.png"), PngCodec.Encode(pixels, w, h));
        }
        Console.WriteLine($"contact sheets written to {Path.GetFullPath(dir)}");
        return ExitCodes.Ok;
    }
}
