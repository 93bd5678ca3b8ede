namespace Tavrel.App.Tests.Window;

/// <summary>
/// One smoke run of the editor on a content pack in a temporary folder: the program waits
/// until the editor is ready, steps through every character forwards and back, and keeps a
/// picture of each loading step and each character.
/// </summary>
public abstract class EditorRun : IDisposable
{
    protected EditorRun(Action<string> writePack, params string[] extra)
    {
        Folder = Path.Combine(Path.GetTempPath(), "tavrel-editor-" + Guid.NewGuid().ToString("N"));
        Pack = Path.Combine(Folder, "pack");
        Shots = Path.Combine(Folder, "shots");
        writePack(Pack);
        if (AppProcess.NoDisplayReason != null) return;
        Result = AppProcess.Run(TimeSpan.FromMinutes(4),
            ["--smoke", "--frames", "2", "--stats", "--shots", Shots, "--content", Pack, "--data-dir", Path.Combine(Folder, "data"), .. extra]);
    }

    internal string Folder { get; }
    internal string Pack { get; }
    internal string Shots { get; }
    internal (int ExitCode, string Output, string Errors) Result { get; }

    /// <summary>The output lines starting with <paramref name="prefix"/>, without it.</summary>
    internal IEnumerable<string> Lines(string prefix) =>
        Result.Output.Split('\n').Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..].Trim());

    /// <summary>A screenshot of the shots folder whose file name starts with <paramref name="name"/>.</summary>
    internal Screenshot Shot(string name)
    {
        var file = Directory.GetFiles(Shots, name + "*.png").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault();
        Assert.True(file != null, $"no screenshot {name}*.png in {Shots}; exit {Result.ExitCode}: {Result.Errors}");
        return new Screenshot(file!);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The editor on the small pack, cycling through its characters.</summary>
public sealed class SmallPackEditorRun() : EditorRun(SmallPack.Write, "--cycle");
