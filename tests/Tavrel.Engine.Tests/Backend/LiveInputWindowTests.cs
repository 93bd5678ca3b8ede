using System.Diagnostics;
using System.Numerics;
using Engine.Backend;
using Engine.Scene;
using Engine.UI;
using Raylib_cs;
using EngineInput = Engine.Input;

namespace Tavrel.Engine.Tests.Backend;

[Collection(WindowCollection.Name)]
public class LiveInputWindowTests
{
    [SkippableFact]
    public void Clicks_and_typing_from_the_X_server_reach_the_controls_through_the_live_source()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using (var hold = X11Display.Hold(TimeSpan.FromSeconds(3)))
        {
            Assert.True(hold != null, "the display does not accept connections");
            Raylib.InitWindow(1280, 720, "Tavrel live input test");
        }
        // Without a window every raylib call below only logs a warning, thousands a second.
        Assert.True(Raylib.IsWindowReady(), "the test window could not be opened");
        try
        {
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

            // A person's pace: buttons and single keys held 40–50 ms (a press and release
            // within one frame is lost to the window), characters typed 30 ms apart. Plain
            // ASCII only: xdotool types other characters by remapping a key on the fly, which the window
            // sometimes reads before the new mapping arrives (the scripted tests cover Latin-1).
            // Other test processes may open windows on the same screen; with no window manager
            // whichever window took the focus last gets the keys, so this one is raised and
            // focused before each step.
            const string raise = "xdotool search --name 'Tavrel live input test' windowraise windowfocus;";
            using var driver = Process.Start(new ProcessStartInfo("/bin/sh", ["-c",
                "sleep 0.5; " + raise + "xdotool mousemove 200 125; sleep 0.1; xdotool mousedown 1; sleep 0.04; xdotool mouseup 1; sleep 0.1;" +
                raise + "xdotool mousemove 250 220; sleep 0.1; xdotool mousedown 1; sleep 0.04; xdotool mouseup 1; sleep 0.15;" +
                raise + "xdotool type --delay 30 'Zo 2'; sleep 0.1; " + raise + "xdotool keydown BackSpace; sleep 0.05; xdotool keyup BackSpace; sleep 0.3"])
            { UseShellExecute = false })!;
            var deadline = Stopwatch.StartNew();
            while ((!driver.HasExited || deadline.Elapsed < TimeSpan.FromSeconds(0.3)) && deadline.Elapsed < TimeSpan.FromSeconds(15))
            {
                world.Step(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(20, 22, 30, 255));
                ui.Draw(painter);
                Raylib.EndDrawing();
            }
            for (var i = 0; i < 10; i++)
            {
                world.Step(1f / 60f);
                Raylib.BeginDrawing();
                ui.Draw(painter);
                Raylib.EndDrawing();
            }

            Assert.Equal(0, driver.ExitCode);
            Assert.Equal(1, clicks);
            Assert.Equal("Zo ", field.Text);
            Assert.True(field.IsFocused);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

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
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed.");
        using var host = WindowHost.Open(new WindowOptions { Title = "Tavrel escape test", Resizable = false, Msaa = false })
                         ?? throw new InvalidOperationException("no window");
        var previousSource = EngineInput.Input.Source;
        var binding = UiHostBinding.Attach(host);
        try
        {
            Raylib.SetWindowPosition(0, 0);
            var world = new World();
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var field = Place(canvas, "Field", 100, 200, 300, 40).AddComponent<InputField>(f => f.Text = "Kept");

            const string raise = "xdotool search --name 'Tavrel escape test' windowraise windowfocus;";
            using var driver = Process.Start(new ProcessStartInfo("/bin/sh", ["-c",
                "sleep 0.5; " + raise + "xdotool mousemove 250 220; sleep 0.1; xdotool mousedown 1; sleep 0.04; xdotool mouseup 1; sleep 0.15;" +
                raise + "xdotool type --delay 30 'xy'; sleep 0.1; " + raise + "xdotool keydown Escape; sleep 0.05; xdotool keyup Escape; sleep 0.4"])
            { UseShellExecute = false })!;
            var deadline = Stopwatch.StartNew();
            while (!host.CloseRequested && (!driver.HasExited || deadline.Elapsed < TimeSpan.FromSeconds(0.3)) && deadline.Elapsed < TimeSpan.FromSeconds(15))
                host.RunFrame(world);
            for (var i = 0; i < 5 && !host.CloseRequested; i++) host.RunFrame(world);

            Assert.False(host.CloseRequested, "Escape in the field closed the window");
            Assert.True(driver.WaitForExit(5000));
            Assert.Equal(0, driver.ExitCode);
            Assert.Equal("Kept", field.Text);
            Assert.False(field.IsFocused);

            using var second = Process.Start(new ProcessStartInfo("/bin/sh", ["-c", raise + "xdotool keydown Escape; sleep 0.05; xdotool keyup Escape; sleep 0.3"]) { UseShellExecute = false })!;
            deadline.Restart();
            while (!host.CloseRequested && deadline.Elapsed < TimeSpan.FromSeconds(10)) host.RunFrame(world);
            Assert.True(host.CloseRequested, "Escape outside a field should close the window");
        }
        finally
        {
            binding.Dispose();
            EngineInput.Input.Source = previousSource;
        }
    }
}
