/*
 * Sends real mouse and key events to a raylib window and checks what the UI controls make of them.
 * In each test a background task drives the input while the test's own thread runs the frames,
 * because the window belongs to that thread. The two meet in a FrameProbe: the task waits for a
 * condition, and the frame loop evaluates it in Check after each frame. Controls are therefore
 * read on the thread that changes them. Each loop is bounded by a time limit, and the results are
 * asserted once the input steps are over.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Backend;
using Engine.Scene;
using Engine.UI;
using Raylib_cs;
using Tavrel.Fixtures;
using EngineInput = Engine.Input;

namespace Tavrel.Engine.Tests.Backend;

/// <summary>
/// Real X input into a real window: each test opens its window on an X server of its own
/// where Xvfb is installed (other test programs open windows on the shared screen, and with no
/// window manager the newest window takes the focus), and drives it from another thread
/// while this one runs the frames.
/// </summary>
[Collection(WindowCollection.Name)]
public class LiveInputWindowTests
{
    /// <summary>
    /// Bounds each frame loop, so input that never arrives fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan StepsLimit = TimeSpan.FromSeconds(120);

    [SkippableFact]
    public void Clicks_and_typing_from_the_X_server_reach_the_controls_through_the_live_source()
    {
        Skip.If(Tools.Find("xdotool") == null, "xdotool is not installed.");
        // Declared before the window opens, so DISPLAY already names the new server by then, and
        // disposed only after the finally block has closed the window.
        using var screen = OwnScreen.Start();
        var display = screen?.Display ?? Environment.GetEnvironmentVariable("DISPLAY");
        Skip.If(string.IsNullOrEmpty(display), "No DISPLAY and no Xvfb: window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A null hold fails here with a clear message, before raylib tries to open a window. The
        // hold is kept until InitWindow returns.
        using (var hold = X11Display.Hold(TimeSpan.FromSeconds(3)))
        {
            Assert.True(hold != null, "the display does not accept connections");
            Raylib.InitWindow(1280, 720, "Tavrel live input test");
        }
        // Without a window every raylib call below only logs a warning, thousands a second.
        Assert.True(Raylib.IsWindowReady(), "the test window could not be opened");
        try
        {
            // With the window's corner at the screen's origin, window and screen coordinates are
            // the same numbers, so the clicks below can use the controls' own positions.
            Raylib.SetWindowPosition(0, 0);
            var world = new World();
            world.GetOrAddSystem<EngineInput.InputSystem>().Source = new RaylibInputSource();
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var button = Place(canvas, "Button", 100, 100, 200, 50).AddComponent<Button>(b => b.Text = "Press");
            var field = Place(canvas, "Field", 100, 200, 300, 40).AddComponent<InputField>();
            var clicks = 0;
            button.OnClick += (_, _) => clicks++;
            var ui = world.GetOrAddSystem<UiSystem>();
            using var painter = new RaylibUiPainter();

            // Plain ASCII only: xdotool types other characters by remapping a key on the fly,
            // which the window sometimes reads before the new mapping arrives (the scripted
            // tests cover Latin-1).
            var probe = new FrameProbe();
            var driver = new WindowDriver(display!, probe);
            // Runs off the window's thread: the steps wait for effects that appear only while the
            // loop below keeps producing frames.
            var steps = Task.Run(() =>
            {
                driver.WaitForWindow("Tavrel live input test");
                // The middle of the button, which spans 100 to 300 across and 100 to 150 down. The
                // later click at 250, 220 is likewise the middle of the field.
                driver.Click(200, 125);
                driver.Wait(() => clicks > 0, "the button's click");
                driver.Click(250, 220);
                // Typing has to wait for the focus, or the first characters would reach no field.
                driver.Wait(() => field.IsFocused, "the field's focus");
                driver.Type("Zo 2");
                driver.Wait(() => field.Text.Length >= 4, "the typed text");
                driver.Key("BackSpace", KeyboardKey.Backspace);
                // Waits for any change from the four characters of "Zo 2", not for exactly three,
                // so a wrong result shows up in the text assertion below and not as a timeout.
                driver.Wait(() => field.Text.Length != 4, "the backspace");
            });
            var clock = Stopwatch.StartNew();
            while (!steps.IsCompleted && clock.Elapsed < StepsLimit)
            {
                world.Step(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(20, 22, 30, 255));
                ui.Draw(painter);
                Raylib.EndDrawing();
                probe.Check();
            }
            // No further Check calls follow, so a step still waiting must be released here or it
            // would sit out its whole limit.
            probe.Stop();
            // Ten more frames give late or repeated events time to land. A click counted twice
            // would then break the check for exactly one.
            for (var i = 0; i < 10; i++)
            {
                world.Step(1f / 60f);
                Raylib.BeginDrawing();
                ui.Draw(painter);
                Raylib.EndDrawing();
            }

            // Wait also rethrows an exception from the steps, so a failure on the other thread
            // fails the test.
            Assert.True(steps.Wait(TimeSpan.FromSeconds(30)), $"the input steps did not end within {StepsLimit}; {driver.Notes}");
            Assert.True(clicks == 1, $"clicks: {clicks}; driver notes: {driver.Notes}");
            Assert.True(field.Text == "Zo ", $"field text: '{field.Text}'; driver notes: {driver.Notes}");
            Assert.True(field.IsFocused, $"the field lost the focus; driver notes: {driver.Notes}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Puts a child at a fixed pixel position and size under the canvas. With zero vectors as the
    /// first two Place arguments, x and y count from the canvas's top left corner, as the click
    /// positions assume.
    /// </summary>
    private static SceneObject Place(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        obj.AttachComponent(new UiRect()).Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return obj;
    }

    [SkippableFact]
    public void Escape_in_a_text_field_undoes_the_edit_and_only_a_second_escape_closes_the_window()
    {
        Skip.If(Tools.Find("xdotool") == null, "xdotool is not installed.");
        using var screen = OwnScreen.Start();
        var display = screen?.Display ?? Environment.GetEnvironmentVariable("DISPLAY");
        Skip.If(string.IsNullOrEmpty(display), "No DISPLAY and no Xvfb: window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
        using var host = WindowHost.Open(new WindowOptions { Title = "Tavrel escape test", Resizable = false, Msaa = false })
                         ?? throw new InvalidOperationException("no window");
        // The source is static and outlives this test, so it is read before Attach and put back in
        // the finally block.
        var previousSource = EngineInput.Input.Source;
        var binding = UiHostBinding.Attach(host);
        try
        {
            Raylib.SetWindowPosition(0, 0);
            var world = new World();
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var field = Place(canvas, "Field", 100, 200, 300, 40).AddComponent<InputField>(f => f.Text = "Kept");

            var probe = new FrameProbe();
            var driver = new WindowDriver(display!, probe);
            var steps = Task.Run(() =>
            {
                driver.WaitForWindow("Tavrel escape test");
                driver.Click(250, 220);
                driver.Wait(() => field.IsFocused, "the field's focus");
                driver.Type("xy");
                // "Kept" plus "xy" makes six characters. Escape must then have a real edit to
                // undo.
                driver.Wait(() => field.Text.Length >= 6, "the typed text");
                driver.Key("Escape", KeyboardKey.Escape);
                driver.Wait(() => !field.IsFocused, "the field letting go");
            });
            var clock = Stopwatch.StartNew();
            // A close request ends the loop too, so an Escape that wrongly reaches the window is
            // reported at once and not after the time limit.
            while (!host.CloseRequested && !steps.IsCompleted && clock.Elapsed < StepsLimit)
            {
                host.RunFrame(world);
                probe.Check();
            }
            // A close request may follow the lost focus by a frame or so. These frames let it show
            // before the assertion.
            for (var i = 0; i < 5 && !host.CloseRequested; i++) host.RunFrame(world);

            Assert.False(host.CloseRequested, $"Escape in the field closed the window; driver notes: {driver.Notes}");
            Assert.True(steps.Wait(TimeSpan.FromSeconds(30)), $"the input steps did not end within {StepsLimit}; {driver.Notes}");
            Assert.True(field.Text == "Kept", $"field text: '{field.Text}'; driver notes: {driver.Notes}");
            Assert.False(field.IsFocused, $"the field kept the focus; driver notes: {driver.Notes}");

            // The probe has not been stopped yet, because a stopped probe makes every wait return
            // false at once and this key press still needs frames to be seen.
            var second = Task.Run(() => driver.Key("Escape", KeyboardKey.Escape));
            clock.Restart();
            // Runs until the close request itself, not until the key task ends, since the request
            // may come later than the key.
            while (!host.CloseRequested && clock.Elapsed < StepsLimit)
            {
                host.RunFrame(world);
                probe.Check();
            }
            probe.Stop();
            Assert.True(second.Wait(TimeSpan.FromSeconds(30)), $"the second Escape did not end; {driver.Notes}");
            Assert.True(host.CloseRequested, $"Escape outside a field should close the window; driver notes: {driver.Notes}");
        }
        finally
        {
            binding.Dispose();
            EngineInput.Input.Source = previousSource;
        }
    }
}
