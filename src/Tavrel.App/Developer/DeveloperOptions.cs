using Engine.Backend;
using Engine.Scene;
using Tavrel.App.Commands;

namespace Tavrel.App.Developer;

/// <summary>
/// Options of the normal window run that let a person or a test driving the real window
/// with real input see what the editor is doing. All are off by default and change nothing
/// of the editor's own logic.
/// </summary>
/// <param name="ReadyLines"><c>--ready-lines</c>: print "editor: ready …" once the editor is idle, and again after each click it has handled.</param>
/// <param name="UiMap"><c>--ui-map FILE</c>: keep a JSON map of the visible controls in FILE, rewritten whenever it changes.</param>
/// <param name="Still"><c>--still</c>: hold every character in the first pose of its animation and keep toasts off the screen (still logged), so two pictures compare pixel by pixel.</param>
/// <param name="ArmourOwnTextures"><c>--armour-own-textures</c>: draw each worn armour piece with its own texture instead of its block of the armour atlas.</param>
/// <param name="FrameStats"><c>--frame-stats</c>: print frame-time figures when the window closes.</param>
/// <param name="ShowExport"><c>--show-export FILE</c>: read a glTF binary export back and draw it beside the editor's character.</param>
/// <param name="SlowMerges"><c>--slow-merges MS</c>: every skin merge takes at least MS milliseconds before the new look shows, so a driver can act while the editor is busy.</param>
/// <param name="ContactSheets"><c>--contact-sheets DIR</c>: dress every character in every armour set and family, write contact sheets into DIR, then close (<see cref="Developer.ContactSheets"/>).</param>
public sealed record DeveloperOptions(bool ReadyLines, string? UiMap, bool Still, bool ArmourOwnTextures, bool FrameStats, string? ShowExport = null, string? ContactSheets = null, int SlowMerges = 0)
{
    /// <summary>The option names, for the command's list of allowed options.</summary>
    public static readonly string[] Names = { "ready-lines", "ui-map", "still", "armour-own-textures", "frame-stats", "show-export", "contact-sheets", "slow-merges" };

    /// <summary>Reads the options from a command line.</summary>
    public static DeveloperOptions From(CommandLine line) =>
        new(line.Has("ready-lines"), line.Option("ui-map"), line.Has("still"), line.Has("armour-own-textures"), line.Has("frame-stats"), line.Option("show-export"), line.Option("contact-sheets"),
            int.TryParse(line.Option("slow-merges"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var ms) ? Math.Min(ms, 60_000) : 0);

    /// <summary>
    /// Adds what the options ask for to a world whose scene has been built; the objects
    /// survive the scene load that follows a first-start build.
    /// </summary>
    public void AddTo(World world)
    {
        World.Current = world;
        TextureManager.DeveloperMergeHold = TimeSpan.FromMilliseconds(SlowMerges);
        if (ReadyLines || UiMap != null) Keep(new SceneObject("EditorProbe")).AddComponent<EditorProbe>(p => (p.printReady, p.mapPath) = (ReadyLines, UiMap));
        if (Still || ContactSheets != null) Keep(new SceneObject("StillPose")).AddComponent<StillPose>();
        // A toast left by a save or load would lie over the next picture of the character.
        if (Still || ContactSheets != null) foreach (var toasts in world.FindAll<Engine.UI.Toasts>(includeInactive: true)) toasts.Hidden = true;
        if (ArmourOwnTextures) Keep(new SceneObject("OwnArmourTextures")).AddComponent<OwnArmourTextures>();
        if (ShowExport != null) Keep(new SceneObject("ExportPreview")).AddComponent<ExportPreview>(p => (p.path, p.still) = (ShowExport, Still));
    }

    /// <summary>The contact-sheet run asked for, or null.</summary>
    public ContactSheets? ContactSheetRun(World world) => ContactSheets == null ? null : new ContactSheets(world, ContactSheets);

    /// <summary>Prints the frame figures of a finished run, when asked to.</summary>
    public void PrintFrameStats(WindowHost host)
    {
        if (!FrameStats) return;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var times = host.FrameTimes;
        Console.WriteLine($"frames: {times.Count}");
        Console.WriteLine(string.Format(c, "frame_ms_median: {0:0.00}", times.Median));
        Console.WriteLine(string.Format(c, "frame_ms_p99: {0:0.00}", times.P99));
        Console.WriteLine(string.Format(c, "frame_ms_max: {0:0.00}", times.Max));
    }

    private static SceneObject Keep(SceneObject obj)
    {
        obj.KeepAcrossScenes();
        return obj;
    }
}
