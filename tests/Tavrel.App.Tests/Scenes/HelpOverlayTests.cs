using System.Text.RegularExpressions;
using Engine.Input;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Tavrel.App.Window;

namespace Tavrel.App.Tests.Scenes;

/// <summary>
/// The help lists what the program answers: every key the editor's own code reacts to is in it,
/// and every key in it is one the editor or the engine answers. It opens with F1 and "?", and
/// Escape closes it without reaching the world.
/// </summary>
public sealed partial class HelpOverlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tavrel-help-" + Guid.NewGuid().ToString("N"));

    public HelpOverlayTests() => AppPaths.SetDataDirectory(_data);

    public void Dispose()
    {
        AppPaths.SetDataDirectory(null);
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    // Keys the engine answers itself: the walking axes, the jump, Tab and Enter on the controls,
    // Shift for going back, Escape for lists and fields (and quitting).
    private static readonly HashSet<string> EngineKeys = ["W", "A", "S", "D", "arrows", "Space", "Tab", "Shift", "Enter", "Esc"];

    // How the help writes a key the code names.
    private static string HelpName(string key) => key switch
    {
        "LeftControl" or "RightControl" => "Ctrl",
        "LeftShift" or "RightShift" => "Shift",
        "Escape" => "Esc",
        "KeypadEnter" => "Enter",
        "Up" or "Down" or "Left" or "Right" => "arrows",
        "Equal" => "=",
        "Minus" => "-",
        "Digit0" => "0",
        _ => key,
    };

    [GeneratedRegex(@"\bKey\.([A-Z][A-Za-z0-9]*)\b")]
    private static partial Regex KeyName();

    [GeneratedRegex(@"[A-Za-z0-9]+|[=\-]")]
    private static partial Regex Word();

    private static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tavrel.slnx"))) return Path.Combine(dir.FullName, "src");
        throw new InvalidOperationException("the source tree is not above " + AppContext.BaseDirectory);
    }

    // The keys the editor's and the program's own code reacts to (the smoke runs only press keys,
    // and the portal scene has its own keys).
    private static HashSet<string> KeysInCode()
    {
        var root = SourceRoot();
        var files = new[] { "Tavrel", "Tavrel.App" }
            .SelectMany(p => Directory.EnumerateFiles(Path.Combine(root, p), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}Commands{Path.DirectorySeparatorChar}")
                && !f.Contains($"{Path.DirectorySeparatorChar}PortalScene{Path.DirectorySeparatorChar}")
                && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"));
        return files.SelectMany(f => KeyName().Matches(File.ReadAllText(f)).Select(m => HelpName(m.Groups[1].Value)))
            .Where(k => k != "None").ToHashSet();
    }

    [Fact]
    public void The_help_names_every_key_the_code_answers_and_no_key_nothing_answers()
    {
        var inHelp = HelpOverlay.Rows.Where(r => !r.Mouse).SelectMany(r => Word().Matches(r.Keys).Select(m => m.Value)).ToHashSet();
        var inCode = KeysInCode();
        Assert.Contains("Home", inCode);
        Assert.Empty(inCode.Except(inHelp));
        Assert.Empty(inHelp.Except(inCode).Except(EngineKeys));
        // The mouse: looking round, zooming, framing, turning and walking by click are all there.
        var mouse = string.Join(" | ", HelpOverlay.Rows.Where(r => r.Mouse).Select(r => r.Keys));
        foreach (var action in new[] { "Left drag", "Middle drag", "Wheel", "Double-click", "Right drag", "Click the ground", "?" })
            Assert.Contains(action, mouse);
    }

    [Fact]
    public void F1_and_the_question_mark_show_the_help_and_Escape_closes_it_without_reaching_the_world()
    {
        var world = new World();
        var keys = new ScriptedInputSource();
        world.GetOrAddSystem<InputSystem>().Source = keys;
        var ui = world.GetOrAddSystem<UiSystem>();
        var app = AppKeys.Add();
        world.Step(1 / 60f);
        var help = app.Help!;
        Assert.False(help.IsShown);

        keys.Tap(Key.F1);
        world.Step(1 / 60f);
        Assert.True(help.IsShown);
        Assert.True(ui.EscapeCloses);
        keys.Tap(Key.Escape);
        world.Step(1 / 60f);
        Assert.False(help.IsShown);
        Assert.False(world.GetSystem<InputSystem>()!.KeyWentDown(Key.Escape));
        Assert.False(ui.EscapeCloses);

        var button = world.FindAll<HelpButton>().Single().GetComponent<Button>()!;
        var at = button.ScreenRect.Center;
        keys.ThenClick(at);
        for (var i = 0; i < 3; i++) world.Step(1 / 60f);
        Assert.True(help.IsShown, $"a click on the \"?\" at {at} did not show the help");
    }
}
