/*
 * Writes PNG contact sheets, one of textures and one for each race, into a chosen folder. Run
 * picks the subcommand and turns I/O or access exceptions from WriteSheets into a failure exit
 * code; other exceptions pass through.
 */
using Engine.Rendering;
using Tavrel.App.Commands;
using Tavrel.Content.Characters;
using Tavrel.Content.Preview;

namespace Tavrel.App;

/// <summary>
/// The "content" commands: <c>content build [--out DIR]</c> writes the default content pack;
/// <c>content sheet [--out DIR]</c> writes contact sheets of the generated textures and races.
/// </summary>
public sealed class ContentCommand : ICommand
{
    /// <inheritdoc />
    public int Run(CommandLine line)
    {
        var words = line.Words;
        // Word 0 is the command itself, so "content sheet" gives "sheet"; a lone "content" gives
        // null, which ends in Usage.
        var sub = words.Count > 1 ? words[1] : null;
        var outDir = line.Option("out");
        try
        {
            return sub switch
            {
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

    private static int WriteSheets(string dir)
    {
        // Creates missing parent folders too, and does nothing if the folder exists.
        Directory.CreateDirectory(dir);
        var (tex, tw, th) = ContactSheet.Textures();
        File.WriteAllBytes(Path.Combine(dir, "textures.png"), PngCodec.Encode(tex, tw, th));
        foreach (var race in RaceShape.All)
        {
            var (pixels, w, h) = ContactSheet.Race(race);
            // Invariant lower-casing keeps names the same under every culture: key "Human" gives
            // race-human.png. An existing file is overwritten, and sheets written before a failure
            // stay on disk.
            File.WriteAllBytes(Path.Combine(dir, $"race-{race.Key.ToLowerInvariant()}.png"), PngCodec.Encode(pixels, w, h));
        }
        Console.WriteLine($"contact sheets written to {Path.GetFullPath(dir)}");
        return ExitCodes.Ok;
    }
}
