/*
 * Checks SettingsFile, which turns settings into JSON and back, and SettingsKeeper, which applies
 * them to a running world and saves changes. File tests go through Read, Write and TryParse on a
 * temporary folder that does not exist at first. Keeper tests call SettingsKeeper.Add after
 * creating a world, then press scripted keys, step time by hand and read the file back. Saving
 * happens either after a quiet delay or at once through Flush.
 */
using System.Text;
using Engine.Input;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Tavrel.App.Settings;

namespace Tavrel.App.Tests.Settings;

/// <summary>The settings file read and written, and the keeper that writes it during a run.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tavrel-settings-" + Guid.NewGuid().ToString("N"));

    private string FilePath => SettingsFile.PathIn(_folder);

    public void Dispose()
    {
        // The current world is static, so it is cleared to keep the next test from finding this
        // one's.
        World.Current = null;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The negative window position must survive the round trip, and the two groups are in an order
    /// that sorting would change.
    /// </summary>
    private static readonly UserSettings Sample = new()
    {
        WindowPosition = (-40, 1200),
        WindowWidth = 1600,
        WindowHeight = 900,
        Msaa = false,
        Shader = TextureShaderType.Toon,
        Race = "Orc",
        OpenGroups = new[] { "Hair", "Armour" },
        UiScale = 150,
    };

    [Fact]
    public void Settings_written_and_read_back_are_the_same_and_no_staging_file_stays()
    {
        // The folder is not there yet, so Write has to create it.
        SettingsFile.Write(FilePath, Sample);
        var back = SettingsFile.Read(FilePath, out var problem);

        Assert.Null(problem);
        Assert.Equal(Sample, back);
        // Groups are compared by content and order: the list read from the file is a different
        // object yet equal, while the same names swapped are not.
        Assert.NotEqual(Sample, back with { OpenGroups = new[] { "Armour", "Hair" } });
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_without_a_word_and_missing_members_their_defaults()
    {
        // Same, not Equal: a missing file returns the shared Defaults instance itself.
        Assert.Same(UserSettings.Defaults, SettingsFile.Read(FilePath, out var problem));
        Assert.Null(problem);

        // An earlier version's file, without the members added since; unknown members are passed over.
        Assert.True(SettingsFile.TryParse("""{"version":1,"race":"Elf","later":{"x":[1]}}"""u8, out var partial, out _));
        Assert.Equal(UserSettings.Defaults with { Race = "Elf" }, partial);
    }

    /// <summary>
    /// Each case pairs a file's text with a piece of the reason expected. 74 sits just under the
    /// lower limit of 75, a window x without its y is refused, and a repeated member is an error
    /// instead of the last one winning.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "", "it is empty" },
        { "  \n", "it is empty" },
        { "\u0001\u00ff garbage", "it is not JSON" },
        { "{\"uiScale\":", "it is not JSON" },
        { "[1,2]", "it holds a list, not an object" },
        { "{\"version\":2}", "of version 2" },
        { "{\"uiScale\":500}", "\"uiScale\" must be from 75 to 200, not 500" },
        { "{\"uiScale\":74}", "\"uiScale\" must be from 75 to 200, not 74" },
        { "{\"uiScale\":\"big\"}", "\"uiScale\" must be a whole number, not \"big\"" },
        { "{\"uiScale\":1.5}", "\"uiScale\" must be a whole number" },
        { "{\"msaa\":\"yes\"}", "\"msaa\" must be true or false" },
        { "{\"window\":{\"width\":99999}}", "\"window.width\" must be from 320 to 16384" },
        { "{\"window\":{\"height\":-1}}", "\"window.height\" must be from 320 to 16384" },
        { "{\"window\":{\"x\":5}}", "both \"x\" and \"y\"" },
        { "{\"window\":[]}", "\"window\" must be an object" },
        { "{\"shader\":\"Glossy\"}", "\"shader\" must be one of Unlit, Diffuse, Standard, Toon" },
        { "{\"race\":7}", "\"race\" must be text" },
        { "{\"race\":\"\"}", "\"race\" must be a name" },
        { "{\"race\":\"a\\u001bb\"}", "\"race\" must be a name" },
        { "{\"openGroups\":\"Hair\"}", "\"openGroups\" must be a list of names" },
        { "{\"openGroups\":[1]}", "each of \"openGroups\" must be text" },
        { "{\"uiScale\":100,\"uiScale\":120}", "the member \"uiScale\" twice" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_gives_the_defaults_and_one_reason(string content, string reason)
    {
        Directory.CreateDirectory(_folder);
        // Written without a byte order mark, so the file holds the case's text and nothing before
        // it.
        File.WriteAllText(FilePath, content, new UTF8Encoding(false));

        var settings = SettingsFile.Read(FilePath, out var problem);

        // One bad member discards the whole file; no other value from it is kept.
        Assert.Same(UserSettings.Defaults, settings);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void The_keeper_reports_a_damaged_file_once_keeps_a_copy_and_replaces_it_with_the_defaults()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{\"uiScale\":900}");
        using var log = Log.Capture();

        var toasts = new List<Toast>();
        // Log and toasts are both watched before Load, so a report from either Load or Add is
        // caught and a second warning would fail the test.
        using var watch = Toasts.Observe(toasts.Add);

        var settings = SettingsKeeper.Load(FilePath, out var intact, out var problem);
        var world = new World();
        // Load's verdict is handed on: with intact false, the Flush below writes the defaults
        // although no setting was changed.
        var keeper = SettingsKeeper.Add(FilePath, settings, intact, SettingsKeeper.RunOverrides.None, problem);
        keeper.Flush();

        var warning = Assert.Single(log.Lines, l => l.StartsWith("warning: "));
        Assert.Contains("\"uiScale\" must be from 75 to 200, not 900", warning);
        Assert.Contains(toasts, t => t.Kind == ToastKind.Warning && t.Message.Contains("defaults"));
        // The copy keeps the user's text exactly, beside the file that replaced it.
        Assert.Equal("{\"uiScale\":900}", File.ReadAllText(FilePath + ".damaged"));
        Assert.Equal(UserSettings.Defaults, SettingsFile.Read(FilePath, out var afterwards));
        Assert.Null(afterwards);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Ctrl_keys_step_the_whole_ui_scale_and_the_change_is_written_once_a_second_after_the_last()
    {
        var world = new World();
        var keys = new ScriptedInputSource();
        world.GetOrAddSystem<InputSystem>().Source = keys;
        var keeper = SettingsKeeper.Add(FilePath, UserSettings.Defaults, intact: false, SettingsKeeper.RunOverrides.None);
        void Press(Key key)
        {
            // Control is let go only after the step, so it is down in the frame that sees the tap.
            keys.Hold(Key.LeftControl);
            keys.Tap(key);
            world.Step(0.1f);
            keys.Release(Key.LeftControl);
        }

        Press(Key.Equal);
        Press(Key.Equal);
        // The steps are not of equal size: two up from 100 give 125, and three down from there
        // give 90.
        Assert.Equal(125, keeper.UiScale);
        Assert.Equal(1.25f, world.GetSystem<UiSystem>()!.UserScale);
        // Half a second after the last press nothing may be written. Eight more steps bring it to
        // 1.3 seconds, past the one-second delay, without landing on the limit itself.
        for (var i = 0; i < 5; i++) world.Step(0.1f);
        Assert.False(File.Exists(FilePath));
        for (var i = 0; i < 8; i++) world.Step(0.1f);
        Assert.Equal(125, SettingsFile.Read(FilePath, out _).UiScale);

        Press(Key.Minus);
        Press(Key.Minus);
        Press(Key.Minus);
        Assert.Equal(90, keeper.UiScale);
        Press(Key.Digit0);
        Assert.Equal(100, keeper.UiScale);
        // Writes the pending change at once, with no need to step through the delay.
        keeper.Flush();
        Assert.Equal(100, SettingsFile.Read(FilePath, out _).UiScale);
    }

    [Fact]
    public void Values_of_the_command_line_are_used_but_not_written_until_the_user_changes_them()
    {
        var world = new World();
        var keys = new ScriptedInputSource();
        world.GetOrAddSystem<InputSystem>().Source = keys;
        var file = UserSettings.Defaults with { UiScale = 110, Msaa = true };
        var keeper = SettingsKeeper.Add(FilePath, file, intact: false, new SettingsKeeper.RunOverrides(Msaa: false, UiScale: 175));

        Assert.Equal(1.75f, world.GetSystem<UiSystem>()!.UserScale);
        // The run uses 175 and no Msaa, but the file must receive its own 110 and true.
        keeper.Flush();
        var written = SettingsFile.Read(FilePath, out _);
        Assert.Equal((110, true), (written.UiScale, written.Msaa));

        keys.Hold(Key.RightControl);
        keys.Tap(Key.Equal);
        world.Step(0.1f);
        keeper.Flush();
        // The step starts from the 175 in use, not the file's 110, and because the user made this
        // change the result is now saved.
        Assert.Equal(200, SettingsFile.Read(FilePath, out _).UiScale);
    }
}
