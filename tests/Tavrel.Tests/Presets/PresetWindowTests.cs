/*
 * Drives the preset panels in an open window by queueing pointer and keyboard events and running
 * frames until the UI has taken them. Click and Frames carry the input, while PresetFixture
 * supplies the images to save and records what is loaded back. Identify then checks the written
 * files with ImageMagick. The steps depend on each other: the panel must be open before its field
 * is clicked, and the field clicked before text is typed.
 */
using System.Diagnostics;
using Engine.Backend;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Tavrel.Tests.Window;

namespace Tavrel.Tests.Presets;

/// <summary>
/// The preset panels in the real window, used through the pointer and the keyboard as a
/// person would (scripted input through the UI toolkit's routing): save under a typed
/// name, change the look, load the preset from the list. The images written open in an
/// independent decoder.
/// </summary>
[Collection(WindowCollection.Name)]
public class PresetWindowTests
{
    /// <summary>
    /// The screenshots go to a fixed folder and are not deleted afterwards, so they can be looked
    /// at, and the next run writes to the same names.
    /// </summary>
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "tavrel-preset-shots");

    [SkippableFact]
    public void A_look_saved_through_the_panel_loads_back_and_its_images_are_real_pngs()
    {
        // Without a display the test is reported as skipped, not as failed.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
        using var f = new PresetFixture();
        // Each image has its own size and shade, so a mix-up between the three files would show in
        // the sizes checked at the end.
        f.Textures.Merged = PresetFixture.Solid(1024, 1024, 1, 10);
        f.Meshes.ArmorTexture = PresetFixture.Solid(2048, 2048, 1, 30);
        f.Textures.Cloak = PresetFixture.Solid(512, 512, 1, 20);
        var script = new ScriptedInputSource();
        f.World.GetOrAddSystem<InputSystem>().Source = script;
        var ui = f.World.GetOrAddSystem<UiSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var parts = EditorPresetSetup.AddPresetPanels(canvas.Transform);

        using var host = WindowHost.Open(new WindowOptions { Msaa = false, VSync = false, TargetFps = 0, Resizable = false });
        Skip.If(host == null, "the window could not be opened");
        host!.FixedDeltaSeconds = 1f / 60f;
        using var painter = new RaylibUiPainter();
        host.DrawUi = w => w.GetSystem<UiSystem>()?.Draw(painter);
        Directory.CreateDirectory(ShotFolder);
        try
        {
            // Click aims at a control's screen rectangle, so the panels get two frames to be laid
            // out first.
            Frames(host, f.World, 2);
            Click(host, f.World, script, parts.SaveToggle);
            Click(host, f.World, script, parts.NameInput);
            // The click before this puts the focus in the name field; typed text queued earlier
            // would have nowhere to go.
            script.Then(s => s.Type("Window Knight"));
            Frames(host, f.World, 2);
            Assert.True(host.RunFrame(f.World, Path.Combine(ShotFolder, "save-panel.png")));
            Assert.Equal("Window Knight", parts.NameInput.Text);
            Click(host, f.World, script, parts.Save);
            Assert.False(parts.SavePanel.SceneObject.ActiveSelf);
            Assert.Equal(new[] { "Window Knight" }, f.Manager.GetSaves());

            // The look is changed to 2 so that the cloak value of 1 found after loading can only
            // come from the preset.
            f.Dress(2);
            Click(host, f.World, script, parts.LoadToggle);
            // Single also checks that the list shows exactly one preset.
            Click(host, f.World, script, parts.LoadList.list.Single());
            Assert.True(host.RunFrame(f.World, Path.Combine(ShotFolder, "load-panel.png")));
            Click(host, f.World, script, parts.Load);

            // Exactly one load must have reached the textures. Pixel 77 is compared with the shade
            // for 1 and 10, the values the merged image was made from, and pixel 0 with a fixed
            // colour of its own.
            var restored = f.Textures.Loads.Single();
            Assert.Equal(1, restored.Cloak);
            Assert.Equal(PresetFixture.Shade(1, 10), restored.Texture!.Pixels[77]);
            Assert.Equal(new Color32(1, 2, 3, 255), restored.Texture.Pixels[0]);
        }
        finally
        {
            // The handler captures the painter, which is disposed before the host because it was
            // declared later, so the handler is removed first.
            host.DrawUi = null;
        }

        var folder = AppPaths.ApplicationDataPath + "/Resources/Character/Window Knight/";
        foreach (var (file, size) in new[] { ("Character_texture.png", 1024), ("Armor_texture.png", 2048), ("Cloak_texture.png", 512) })
            Assert.Equal($"PNG {size} {size}", Identify(folder + file));
    }

    /// <summary>
    /// RunFrame returning false fails the test at that frame.
    /// </summary>
    private static void Frames(WindowHost host, World world, int count)
    {
        for (var i = 0; i < count; i++) Assert.True(host.RunFrame(world));
    }

    // Press and release over the middle of a control, a frame each, then a frame to settle.
    private static void Click(WindowHost host, World world, ScriptedInputSource script, Component target)
    {
        var centre = target.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;
        script.ThenClick(centre);
        Frames(host, world, 3);
    }

    /// <summary>
    /// Returns format, width and height as text, for example "PNG 1024 1024". If the tool is
    /// missing the whole test counts as skipped, even though the steps before it passed.
    /// </summary>
    private static string Identify(string path)
    {
        Skip.If(!File.Exists("/usr/bin/identify") && !File.Exists("/usr/local/bin/identify"), "ImageMagick's identify is not installed");
        var start = new ProcessStartInfo("identify") { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each item as one argument, which the space in "Window Knight" needs.
        foreach (var a in new[] { "-format", "%m %w %h", path }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // The output is read to its end before waiting, since a child blocked on a full pipe would
        // never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return output.Trim();
    }
}
