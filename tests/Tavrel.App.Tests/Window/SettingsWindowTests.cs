using System.Diagnostics;
using Tavrel.App.Settings;
using Xunit.Abstractions;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// The settings across two runs of the real editor, used through X input: the first run has
/// the UI made larger with Ctrl+=, the next character and the Toon family picked and the
/// panel's Body group folded, and is closed with Escape; the second opens on that character,
/// in Toon, with the larger UI and the Body group folded. Both runs keep their settings in
/// their own data folder's Config, never the user's.
/// </summary>
public sealed class SettingsWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tavrel-settings-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void The_editor_opens_with_the_character_shader_family_ui_scale_and_open_groups_of_the_last_run()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        var pack = Path.Combine(_folder, "pack");
        SmallPack.Write(pack);
        var file = SettingsFile.PathIn(Path.Combine(_folder, "run", "data", "Config"));
        float designed;

        using (var first = new LiveEditor(pack, Path.Combine(_folder, "run"), output.WriteLine))
        {
            first.Open();
            Assert.Equal("human", Shown(first, "first.png"));
            designed = first.Control("CharacterSwitch/NextCharacter", "Button").Rect.Width;
            // A key pressed and released within one of the window's frames does not reach it:
            // pressed again, held longer each time, when the editor does not tell of the new
            // scale, as a person would. Frames of a loaded machine can last longer than a tap.
            for (var attempt = 1; attempt <= 5 && !first.Errors.Contains("UI scale 110 %"); attempt++)
            {
                if (attempt > 1) output.WriteLine($"Ctrl+= did not reach the window; again (try {attempt})");
                first.Key("ctrl+equal", 1 << attempt);
                WaitFor(() => first.Errors.Contains("UI scale 110 %"), TimeSpan.FromSeconds(3));
            }
            Assert.True(first.Errors.Contains("UI scale 110 %"), "the window never took Ctrl+= to 110 %");
            first.Press("CharacterSwitch/NextCharacter", "Button");
            first.Choose("ShaderSelector", "Toon");
            first.Press("Rows/Content/Body", "PanelGroup");
            Assert.Equal("orc", Shown(first, "first-orc.png"));
            var written = WaitFor(() => File.Exists(file) && SettingsFile.Read(file, out _) is { Race: "orc", UiScale: 110, Shader: TextureShaderType.Toon, OpenGroups: { } open }
                && !open.Contains("Body") && open.Contains("Armour"), TimeSpan.FromSeconds(20));
            Assert.True(written, $"the settings file did not come to orc, Toon, 110 % and Body folded: {(File.Exists(file) ? File.ReadAllText(file) : "no file")}");
            Assert.Null(first.Map().Find("Content/Skin/NextTexture", "Button"));
            Assert.Equal(0, first.Quit());
        }

        using var second = new LiveEditor(pack, Path.Combine(_folder, "run"), output.WriteLine);
        second.Open();
        Assert.Equal("orc", Shown(second, "second.png"));
        Assert.Equal(designed * 1.1f, second.Control("CharacterSwitch/NextCharacter", "Button").Rect.Width, 1f);
        Assert.Equal("Toon", second.Control("ShaderSelector", "Dropdown").Text);
        // The Body group stays folded: its rows are not on screen, the Clothing group's below it are.
        Assert.Null(second.Map().Find("Content/Skin/NextTexture", "Button"));
        Assert.NotNull(second.Map().Find("Content/Trousers/NextTexture", "Button"));
        Assert.Equal(0, second.Quit());
    }

    // Which race's skin colour the middle of the character has: each small-pack race's skin
    // is mostly one channel (human red, orc green, elf blue). The loading panel fades out a
    // little after the editor says it is ready, so a dark picture is taken again (bounded).
    private string Shown(LiveEditor editor, string name)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var c = editor.Shot(Path.Combine(_folder, name)).Mean(new System.Numerics.Vector2(640, 430), 4);
            if (Math.Max(c.X, Math.Max(c.Y, c.Z)) > 60 || clock.Elapsed > TimeSpan.FromSeconds(20))
                return c.X > c.Y && c.X > c.Z ? "human" : c.Y > c.Z ? "orc" : "elf";
        }
    }

    // True once the test holds, polled (bounded) while the program works on.
    private static bool WaitFor(Func<bool> test, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (test()) return true;
            Thread.Sleep(100);
        }
        return false;
    }
}
