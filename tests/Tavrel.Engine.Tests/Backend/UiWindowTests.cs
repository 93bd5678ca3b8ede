/*
 * Draws the sample panel in a real raylib window and checks single pixels of the result, first
 * with a tooltip showing and then with a drop-down list open. The test feeds the pointer through a
 * scripted input source, and Render steps the world, draws the frames and returns a picture of the
 * screen, which AssertColour and BrightPixels then read. Both looks share one world and one
 * painter, so the second starts from the state the first left behind. The sampled coordinates
 * follow from the panel's layout in a 1280x720 window.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Raylib_cs;

namespace Tavrel.Engine.Tests.Backend;

[Collection(WindowCollection.Name)]
public class UiWindowTests
{
    /// <summary>
    /// The pictures stay here after the run for a person to look at; the names are fixed, so the
    /// next run overwrites them.
    /// </summary>
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "tavrel-ui-shots");

    [SkippableFact]
    public void The_sample_panel_draws_with_fonts_textures_states_and_pop_ups()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
        Directory.CreateDirectory(ShotFolder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads the configuration flags when it creates the window, so this has to come
        // before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        using (var hold = X11Display.Hold(TimeSpan.FromSeconds(3)))
        {
            Assert.True(hold != null, "the display does not accept connections");
            Raylib.InitWindow(1280, 720, "Tavrel UI test");
        }
        // The painter is declared inside this block, so it is disposed before CloseWindow takes
        // away the graphics context, even when an assertion fails.
        try
        {
            var world = new World();
            var script = new ScriptedInputSource();
            world.GetOrAddSystem<InputSystem>().Source = script;
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var parts = UiSamplePanel.Build(canvas);
            var ui = world.GetOrAddSystem<UiSystem>();
            using var painter = new RaylibUiPainter();

            // The pointer rests on "Randomise" long enough for its tooltip.
            script.MousePosition = new Vector2(117, 467);
            // Forty steps of 1/60 s let the pointer rest for about 0.67 s; a tooltip delay longer
            // than that would fail the check below.
            var first = Render(world, ui, painter, frames: 40, Path.Combine(ShotFolder, "ui-panel.png"));
            try
            {
                Assert.NotNull(ui.ShownTooltip);
                // The button spans x 976 to 1102 and y 510 to 550, so this point is centred across
                // it but only 12 below its top edge, above the middle where the caption sits.
                AssertColour(first, 1039, 522, c => c.R > 190 && c.G > 130 && c.B < 150, "the Save button is gold");
                AssertColour(first, 340, 60, c => c.R < 40 && c.G < 45 && c.B < 60, "the panel is dark slate");
                // The picture covers (48, 544) to (170, 666), so this point is about 92 % across
                // and 7 % down, inside the eye rectangle. A picture drawn upside down would show
                // the trousers' row here.
                AssertColour(first, 160, 552, c => c.B > c.R + 40, "the atlas preview shows its top rows (the eyes) at the top");
                AssertColour(first, 60, 660, c => c.B > c.G && c.R < 110, "and its bottom rows (the trousers) at the bottom");
                Assert.True(BrightPixels(first, new Rectangle(44, 48, 200, 30)) > 40, "the heading's text is drawn");
            }
            finally
            {
                Raylib.UnloadImage(first);
            }

            // Second look: the shader list open over the controls below it.
            script.Then(s => { s.MousePosition = new Vector2(249, 376); s.HoldMouse(0); }).Then(s => s.ReleaseMouse(0))
                .Then(s => s.MousePosition = new Vector2(249, 440));
            // The scripted press at (249, 376) hits the middle of the drop-down: 24 + 130 + 95
            // across and 30 + 330 + 16 down. The frames must suffice to play press, release and
            // move and to draw the outcome.
            var second = Render(world, ui, painter, frames: 8, Path.Combine(ShotFolder, "ui-open-list.png"));
            try
            {
                Assert.True(parts.Shader.IsOpen);
                AssertColour(second, 300, 505, c => c.R < 45 && c.B < 60, "the open list covers the buttons below it");
            }
            finally
            {
                Raylib.UnloadImage(second);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Only the last frame is captured and exported. The image lives in unmanaged memory and
    /// belongs to the caller, who must unload it.
    /// </summary>
    private static Raylib_cs.Image Render(World world, UiSystem ui, RaylibUiPainter painter, int frames, string path)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(1f / 60f);
            Raylib.BeginDrawing();
            // The stage clears the screen, so it has to be drawn before the UI.
            Stage();
            ui.Draw(painter);
            Raylib.EndDrawing();
        }
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        return image;
    }

    // A stand-in for the 3D stage behind the panels: a dim backdrop with a warm pool of light.
    private static void Stage()
    {
        Raylib.ClearBackground(new Color(18, 20, 28, 255));
        Raylib.DrawRectangleGradientV(0, 0, 1280, 720, new Color(40, 46, 62, 255), new Color(10, 11, 16, 255));
        Raylib.DrawCircleGradient(640, 470, 330, new Color(120, 96, 70, 120), new Color(0, 0, 0, 0));
        Raylib.DrawEllipse(640, 610, 180, 34, new Color(0, 0, 0, 90));
    }

    private static void AssertColour(Raylib_cs.Image image, int x, int y, Func<Color, bool> test, string what)
    {
        var c = Raylib.GetImageColor(image, x, y);
        Assert.True(test(c), $"{what}: pixel ({x}, {y}) is ({c.R}, {c.G}, {c.B})");
    }

    /// <summary>
    /// The thresholds let the gold heading through and keep out the dark slate behind it, so the
    /// count tells whether any glyphs were drawn.
    /// </summary>
    private static int BrightPixels(Raylib_cs.Image image, Rectangle area)
    {
        var count = 0;
        for (var y = (int)area.Y; y < area.Y + area.Height; y++)
            for (var x = (int)area.X; x < area.X + area.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R > 150 && c.G > 110) count++;
            }
        return count;
    }
}
