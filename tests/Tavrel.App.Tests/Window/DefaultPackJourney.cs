using System.Diagnostics;
using System.Text.Json;
using Tavrel.Fixtures;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// The default content pack, built with the program's <c>content build --out</c>, and three
/// real-input runs of the editor on it, each on an X server of its own, for every race:
/// <list type="bullet">
/// <item>"atlas" (MSAA on): each armour row worn alone; Toon picked with nothing worn, then
/// pieces worn; dressed fully, randomised, saved under a typed name, cleared and loaded back.</item>
/// <item>"own-textures" (MSAA on, <c>--armour-own-textures</c>): each row worn alone again, every
/// piece drawn with its own texture: the expectation the atlas pictures are held to.</item>
/// <item>"msaa-off": each row worn alone and dressed fully without MSAA, for the frame figures.</item>
/// </list>
/// The pictures stay in <see cref="Folder"/> for a person to look at.
/// </summary>
public sealed class DefaultPackJourney : IDisposable
{
    public DefaultPackJourney()
    {
        Folder = Path.Combine(Path.GetTempPath(), $"tavrel-journey-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}");
        Pack = Path.Combine(Folder, "pack");
        SkipReason = VirtualScreen.MissingTools;
        if (SkipReason != null) return;
        Directory.CreateDirectory(Folder);
        ForgetOldJourneys();
        BuildPack();
        Races = ReadRaces();
        Atlas = Run("atlas", Array.Empty<string>(), atlas: true);
        OwnTextures = Run("own-textures", new[] { "--armour-own-textures" }, atlas: false);
        MsaaOff = Run("msaa-off", new[] { "--msaa", "off" }, atlas: false, dress: true);
        File.WriteAllLines(Path.Combine(Folder, "journey.txt"), Log);
    }

    /// <summary>Where the pictures of the runs are kept (one folder per run).</summary>
    public string Folder { get; }

    internal string Pack { get; }
    internal string? SkipReason { get; }
    internal string[] Races { get; } = Array.Empty<string>();
    internal JourneyRecord Atlas { get; } = new("atlas", "");
    internal JourneyRecord OwnTextures { get; } = new("own-textures", "");
    internal JourneyRecord MsaaOff { get; } = new("msaa-off", "");

    /// <summary>What the runs noted, line by line (also in journey.txt beside the pictures).</summary>
    internal List<string> Log { get; } = new();

    private JourneyRecord Run(string name, string[] extra, bool atlas, bool dress = false)
    {
        var record = new JourneyRecord(name, Path.Combine(Folder, name));
        var clock = Stopwatch.StartNew();
        using var editor = new LiveEditor(Pack, record.Folder, line => Log.Add($"{name}: {line}"), extra);
        var journey = new EditorJourney(editor, record);
        try
        {
            editor.Open();
            for (var r = 0; r < Races.Length; r++)
            {
                if (r > 0) journey.NextRace();
                journey.WearEachAlone(Races[r]);
                if (atlas) journey.FamilyBeforeWearing(Races[r]);
                if (atlas || dress) journey.DressFully(Races[r]);
                if (atlas) journey.SaveChangeLoad(Races[r]);
            }
            record.ExitCode = editor.Quit();
            foreach (var figure in new[] { "frames", "frame_ms_median", "frame_ms_p99", "frame_ms_max" })
                if (editor.Figure(figure) is { } value) record.ExitFigures[figure] = value;
        }
        catch (JourneyFailure failure)
        {
            record.Failure = failure.Message;
        }
        record.LongestDressingFrameMs = journey.LongestDressingFrameMs;
        record.Seconds = clock.Elapsed.TotalSeconds;
        Log.Add($"{name}: {record.Seconds:0} s, {editor.Clicks} clicks, longest frame while dressing {record.LongestDressingFrameMs:0.0} ms, "
                + $"at exit {string.Join(", ", record.ExitFigures.Select(f => $"{f.Key} {f.Value}"))}; {record.Failure ?? "came round"}");
        return record;
    }

    private void BuildPack() => Build(Pack, Log.Add);

    /// <summary>Builds the default content pack into <paramref name="pack"/> with the program's <c>content build --out</c>; tells how it went.</summary>
    internal static void Build(string pack, Action<string> log)
    {
        var clock = Stopwatch.StartNew();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tavrel.App.dll"), "content", "build", "--out", pack }) start.ArgumentList.Add(a);
        using var build = Process.Start(start)!;
        var output = build.StandardOutput.ReadToEndAsync();
        var errors = build.StandardError.ReadToEndAsync();
        if (!build.WaitForExit(TimeSpan.FromMinutes(5))) build.Kill(entireProcessTree: true);
        if (!build.HasExited || build.ExitCode != 0) throw new InvalidOperationException($"content build failed: {errors.Result}");
        log($"pack: {output.Result.Trim()} ({clock.Elapsed.TotalSeconds:0.0} s)");
    }

    private string[] ReadRaces()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Pack, "Resources", "assetBundleInfo.json")));
        return doc.RootElement.GetProperty("races").EnumerateArray().Select(r => r.GetProperty("race").GetString()!).ToArray();
    }

    // Pictures of earlier runs on this machine are kept for a while, not for ever.
    private void ForgetOldJourneys()
    {
        foreach (var old in Directory.GetDirectories(Path.GetTempPath(), "tavrel-journey-*"))
            if (old != Folder && Directory.GetLastWriteTimeUtc(old) < DateTime.UtcNow.AddHours(-6))
                try { Directory.Delete(old, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        // The pictures stay; the pack and the runs' data folders go.
        var runs = new[] { Atlas, OwnTextures, MsaaOff }.Where(r => r.Folder.Length > 0).Select(r => Path.Combine(r.Folder, "data"));
        foreach (var folder in new[] { Pack }.Concat(runs))
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
