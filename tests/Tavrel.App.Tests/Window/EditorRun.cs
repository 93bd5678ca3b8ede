using System.Text.Json;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// One smoke run of the editor on a content folder of its own: the program waits until the
/// editor is ready (building the default pack first when the folder is empty), and keeps a
/// picture of each loading step and, with <c>--cycle</c>, of each character.
/// </summary>
public abstract class EditorRun : IDisposable
{
    protected EditorRun(Action<string>? writePack, params string[] extra)
    {
        Folder = Path.Combine(Path.GetTempPath(), "tavrel-editor-" + Guid.NewGuid().ToString("N"));
        Pack = Path.Combine(Folder, "pack");
        Shots = Path.Combine(Folder, "shots");
        writePack?.Invoke(Pack);
        if (AppProcess.NoDisplayReason != null) return;
        Result = AppProcess.Run(TimeSpan.FromMinutes(8),
            ["--smoke", "--frames", "2", "--stats", "--shots", Shots, "--content", Pack, "--data-dir", Path.Combine(Folder, "data"), .. extra]);
    }

    internal string Folder { get; }
    internal string Pack { get; }
    internal string Shots { get; }
    internal (int ExitCode, string Output, string Errors) Result { get; }

    /// <summary>The output lines starting with <paramref name="prefix"/>, without it.</summary>
    internal IEnumerable<string> Lines(string prefix) =>
        Result.Output.Split('\n').Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..].Trim());

    /// <summary>The races of the pack's catalogue, in its order.</summary>
    internal string[] Races()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Pack, "Resources", "assetBundleInfo.json")));
        return doc.RootElement.GetProperty("races").EnumerateArray().Select(r => r.GetProperty("race").GetString()!).ToArray();
    }

    /// <summary>A screenshot of the shots folder whose file name starts with <paramref name="name"/>.</summary>
    internal Screenshot Shot(string name)
    {
        var file = Directory.Exists(Shots) ? Directory.GetFiles(Shots, name + "*.png").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault() : null;
        Assert.True(file != null, $"no screenshot {name}*.png in {Shots}; exit {Result.ExitCode}: {Result.Errors}");
        return new Screenshot(file!);
    }

    /// <summary>Skips without a display; otherwise checks the run ended well.</summary>
    internal void RequireSuccess()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        Assert.True(Result.ExitCode == 0, $"exit {Result.ExitCode}: {Result.Errors}\n{Result.Output}");
    }

    /// <summary>The "character:" lines a cycle through <paramref name="races"/> prints: forwards once round, then back.</summary>
    internal static IEnumerable<string> CycleLines(string[] races)
    {
        var n = races.Length;
        yield return $"start 0 {races[0]}";
        for (var i = 1; i <= n; i++) yield return $"next {i % n} {races[i % n]}";
        for (var i = 1; i <= n; i++) yield return $"prev {(n - i) % n} {races[(n - i) % n]}";
    }

    /// <summary>The screenshot names of such a cycle, in the same order.</summary>
    internal static IEnumerable<string> CycleShots(int n) =>
        new[] { "character-start" }.Concat(Enumerable.Range(1, n).Select(i => $"character-next{i}-"))
            .Concat(Enumerable.Range(1, n).Select(i => $"character-prev{i}-"));

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The editor on the small pack, cycling through its characters, then putting a helm on the first.</summary>
public sealed class SmallPackEditorRun() : EditorRun(SmallPack.Write, "--cycle", "--edits", "1");

/// <summary>The first start on an empty content folder: the default pack is built, then the editor cycles through it.</summary>
public sealed class FirstStartEditorRun() : EditorRun(null, "--cycle");

/// <summary>The editor on a content folder a test prepared (or damaged) itself.</summary>
public sealed class PreparedPackRun(Action<string> writePack, params string[] extra) : EditorRun(writePack, extra);
