using System.Diagnostics;
using System.Numerics;
using Tavrel.Fixtures;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// Undo in the real editor on the default pack, with real X input: several changes made
/// through the panel, Ctrl+Z back to the start, Ctrl+Shift+Z and Ctrl+Y forward again, the
/// undo and redo buttons; then clicks made in quick succession while Randomise loads and
/// merges the new look (the editor says it kept them), undone back to the random look, and
/// made again one at a time. Each picture is compared
/// with the one it must equal, pixel for pixel over the stage. The pictures stay in
/// <see cref="Folder"/>.
/// </summary>
public sealed class UndoJourney : IDisposable
{
    // The changes, each through its control; every one changes the picture.
    private static readonly string[] Changes = { "Hair/NextTexture", "Skin/NextColour", "Beard/NextTexture", "Randomise", "Clear all" };

    // Clicks given while Randomise runs: each kept and applied in order.
    private static readonly string[] QuickClicks = { "Hair/NextTexture", "Skin/NextColour", "Hair/NextColour", "Skin/NextTexture" };

    // Each skin merge is held this long, so the quick clicks fall while Randomise is still busy
    // however fast the machine (a Randomise of cached layers is over in a few frames).
    private const int SlowMerge = 1000;

    public UndoJourney()
    {
        Folder = Path.Combine(Path.GetTempPath(), $"tavrel-undo-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}");
        SkipReason = VirtualScreen.MissingTools;
        if (SkipReason != null) return;
        Directory.CreateDirectory(Folder);
        var pack = Path.Combine(Folder, "pack");
        BuildPack(pack);
        using var editor = new LiveEditor(pack, Path.Combine(Folder, "run"), Log.Add, "--slow-merges", SlowMerge.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            editor.Open();
            Journey(editor);
            ExitCode = editor.Quit();
        }
        catch (JourneyFailure failure)
        {
            Failure = failure.Message;
        }
        File.WriteAllLines(Path.Combine(Folder, "journey.txt"), Log);
    }

    /// <summary>Where the pictures and journey.txt are kept.</summary>
    public string Folder { get; }

    internal string? SkipReason { get; }
    internal string? Failure { get; private set; }
    internal int? ExitCode { get; private set; }

    /// <summary>Each comparison made: what was compared and how many stage pixels differ.</summary>
    internal List<(string What, int Differing)> Comparisons { get; } = new();

    /// <summary>The most clicks the editor kept waiting at once while Randomise ran.</summary>
    internal int Kept { get; private set; }

    /// <summary>What the run noted, line by line.</summary>
    internal List<string> Log { get; } = new();

    private void Journey(LiveEditor editor)
    {
        var shots = new List<Screenshot> { editor.Shot(Picture("step-0")) };
        for (var i = 1; i <= Changes.Length; i++)
        {
            editor.Press(Changes[i - 1], "Button");
            shots.Add(editor.Shot(Picture($"step-{i}")));
            if (Differing(shots[^2], shots[^1]) == 0) throw new JourneyFailure($"{Changes[i - 1]} changed nothing on screen");
        }
        if (!editor.Offers("Undo", "Button") || editor.Offers("Redo", "Button")) throw new JourneyFailure("the undo and redo buttons do not say what can be done");

        var now = shots[^1];
        for (var i = Changes.Length - 1; i >= 0; i--)
        {
            now = Undoing(editor, "ctrl+z", $"undo-{i}");
            Compare($"Ctrl+Z back to step {i}", now, shots[i]);
        }
        if (editor.Offers("Undo", "Button")) throw new JourneyFailure("the undo button is not greyed out at the start");
        for (var i = 1; i <= Changes.Length; i++)
        {
            now = Undoing(editor, i % 2 == 1 ? "ctrl+shift+z" : "ctrl+y", $"redo-{i}");
            Compare($"{(i % 2 == 1 ? "Ctrl+Shift+Z" : "Ctrl+Y")} forward to step {i}", now, shots[i]);
        }
        editor.Press("Undo", "Button");
        Compare("the undo button", editor.Shot(Picture("button-undo")), shots[^2]);
        editor.Press("Redo", "Button");
        Compare("the redo button", editor.Shot(Picture("button-redo")), shots[^1]);

        // Quick clicks while a randomised look loads and merges (a switch is over too soon).
        editor.ClickQuickly(editor.Control("Randomise", "Button").Visible.Center, "Randomise");
        foreach (var tail in QuickClicks) editor.ClickQuickly(editor.Control(tail, "Button").Visible.Center, $"a quick click on {tail}");
        editor.Shot(Picture("quick-busy"), settled: false);
        editor.WaitReady("the quick clicks");
        Kept = editor.Output.Select(l => l.StartsWith("editor: kept ", StringComparison.Ordinal) ? int.Parse(l["editor: kept ".Length..]) : 0).Max();
        var quick = editor.Shot(Picture("quick"));
        var before = quick;
        for (var i = 0; i < QuickClicks.Length; i++) before = Undoing(editor, "ctrl+z", $"quick-undo-{i}");
        foreach (var tail in QuickClicks) editor.Press(tail, "Button");
        Compare("quick clicks against the same clicks one at a time", editor.Shot(Picture("one-at-a-time")), quick);
    }

    // Gives the keys and waits until the editor's history has moved one step (keys the window
    // did not see, in a long frame, are given again, held longer), then clicks on the race switch's
    // plate under the race's name (no control there) for the ready line that says the editor is idle.
    private Screenshot Undoing(LiveEditor editor, string keys, string name)
    {
        var (undo, redo) = editor.History();
        var back = keys == "ctrl+z";
        var expected = back ? (undo - 1, redo + 1) : (undo + 1, redo - 1);
        for (var attempt = 1; editor.History() != expected; attempt++)
        {
            if (attempt > 4) throw new JourneyFailure($"{keys} did not move the history ({name}): {editor.History()}, not {expected}");
            if (attempt > 1) Log.Add($"{name}: the window missed {keys}; again");
            editor.Key(keys, firmness: attempt * 2);
            editor.WaitFor(l => l == $"editor: history undo {expected.Item1} redo {expected.Item2}", TimeSpan.FromSeconds(3));
        }
        var plate = editor.Control("CharacterSwitch", "Image").Visible;
        editor.Click(new Vector2(plate.Center.X, plate.Bottom - 4), $"{keys} ({name})");
        return editor.Shot(Picture(name));
    }

    private void Compare(string what, Screenshot actual, Screenshot expected)
    {
        var differing = Differing(actual, expected);
        Comparisons.Add((what, differing));
        Log.Add($"{what}: {differing} pixels differ");
    }

    // Stage pixels that differ at all.
    private static int Differing(Screenshot a, Screenshot b) => PiecePixels.Count(PiecePixels.Changed(a, b, threshold: 0));

    private string Picture(string name) => Path.Combine(Folder, name + ".png");

    private void BuildPack(string pack)
    {
        var clock = Stopwatch.StartNew();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tavrel.App.dll"), "content", "build", "--out", pack }) start.ArgumentList.Add(a);
        using var build = Process.Start(start)!;
        var errors = build.StandardError.ReadToEndAsync();
        build.StandardOutput.ReadToEnd();
        if (!build.WaitForExit(TimeSpan.FromMinutes(5))) build.Kill(entireProcessTree: true);
        if (!build.HasExited || build.ExitCode != 0) throw new InvalidOperationException($"content build failed: {errors.Result}");
        Log.Add($"pack built in {clock.Elapsed.TotalSeconds:0.0} s");
    }

    // The pictures stay for a person to look at; the pack goes.
    public void Dispose()
    {
        var pack = Path.Combine(Folder, "pack");
        if (Directory.Exists(pack)) Directory.Delete(pack, recursive: true);
    }
}
