/*
 * Checks how the input system turns raw key, mouse and text state into axes, named buttons and
 * one-frame events. Each test builds a Rig, changes its scripted source, steps the world and then
 * reads the system; a change shows only after a step. Steps last 0.1 s, and the expected axis
 * values depend on that.
 */
using Engine.Input;
using Engine.Scene;

namespace Tavrel.Engine.Tests.Input;

public class InputSystemTests
{
    /// <summary>
    /// Bundles a fresh world with its input system and a scripted source, connected before the
    /// first step so that no real device is read.
    /// </summary>
    private sealed class Rig
    {
        public readonly World World = new();
        public readonly ScriptedInputSource Script = new();
        public readonly InputSystem Input;

        public Rig()
        {
            Input = World.GetOrAddSystem<InputSystem>();
            Input.Source = Script;
        }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++) World.Step(0.1f);
        }
    }

    [Fact]
    public void The_horizontal_axis_rises_falls_and_snaps_to_zero_when_reversed()
    {
        var rig = new Rig();
        var seen = new List<float>();
        // Rounding to three digits removes float drift, so the values can be compared exactly.
        void Record() => seen.Add(MathF.Round(rig.Input.Axis("Horizontal"), 3));

        rig.Script.Hold(Key.D);
        for (var i = 0; i < 5; i++) { rig.Step(); Record(); }         // 0.3 0.6 0.9 1 1
        rig.Script.Release(Key.D);
        rig.Step(); Record();                                       // 0.7
        // From 0.7, a plain step of 0.3 towards the left would give 0.4; the expected -0.3 proves
        // that the axis drops to zero first and then moves.
        rig.Script.Hold(Key.Left);
        rig.Step(); Record();                                       // reversed: from 0 to −0.3
        // The raw value skips the smoothing and is already at its full -1.
        Assert.Equal(-1f, rig.Input.AxisRaw("Horizontal"));

        Assert.Equal([0.3f, 0.6f, 0.9f, 1f, 1f, 0.7f, -0.3f], seen);
    }

    [Theory]
    [InlineData(Key.W, 1f)]
    [InlineData(Key.Up, 1f)]
    [InlineData(Key.S, -1f)]
    [InlineData(Key.Down, -1f)]
    public void Vertical_raw_values_follow_both_key_sets(Key key, float expected)
    {
        var rig = new Rig();
        rig.Script.Hold(key);
        rig.Step();
        Assert.Equal(expected, rig.Input.AxisRaw("Vertical"));
        Assert.Equal(0f, rig.Input.AxisRaw("Horizontal"));
    }

    [Fact]
    public void Jump_is_down_once_held_while_pressed_and_up_once()
    {
        var rig = new Rig();
        var states = new List<(bool Down, bool Held, bool Up)>();
        // Reads all three states after the same step, so each tuple describes one frame.
        void Record() => states.Add((rig.Input.ButtonWentDown("Jump"), rig.Input.ButtonHeld("Jump"), rig.Input.ButtonWentUp("Jump")));

        rig.Script.Hold(Key.Space);
        rig.Step(); Record();
        rig.Step(); Record();
        rig.Script.Release(Key.Space);
        rig.Step(); Record();
        rig.Step(); Record();

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], states);
    }

    [Fact]
    public void Mouse_wheel_and_typed_text_last_one_frame()
    {
        var rig = new Rig();
        rig.Script.MousePosition = new(40, 50);
        rig.Script.HoldMouse(1);
        rig.Script.Scroll(2);
        rig.Script.Type("Zoë");
        rig.Step();
        Assert.True(rig.Input.MouseWentDown(1));
        Assert.True(rig.Input.MouseHeld(1));
        Assert.Equal(2f, rig.Input.Wheel);
        Assert.Equal("Zoë", rig.Input.TypedText);
        Assert.Equal(new System.Numerics.Vector2(40, 50), rig.Input.MousePosition);

        rig.Script.ReleaseMouse(1);
        // Nothing new is scrolled or typed before this step, so the wheel and the text must fall
        // back to empty by themselves.
        rig.Step();
        Assert.False(rig.Input.MouseWentDown(1));
        Assert.True(rig.Input.MouseWentUp(1));
        Assert.Equal(0f, rig.Input.Wheel);
        Assert.Equal("", rig.Input.TypedText);
    }

    [Fact]
    public void Unknown_names_read_as_idle_and_are_logged_once()
    {
        var rig = new Rig();
        using var log = global::Engine.Services.Log.Capture();
        rig.Step();
        Assert.Equal(0f, rig.Input.Axis("Sideways"));
        Assert.False(rig.Input.ButtonHeld("Fly"));
        Assert.False(rig.Input.ButtonHeld("Fly"));
        // Three reads of two unknown names give two errors: the repeated "Fly" adds none.
        Assert.Equal(2, log.Errors.Count);
    }

    [Fact]
    public void The_static_facade_reads_the_current_world_and_its_source()
    {
        var rig = new Rig();
        rig.Script.Hold(Key.Space);
        rig.Step();
        // Inside this namespace a plain "Engine" would mean Tavrel.Engine, hence the global
        // prefix. The facade is given no world, so it has to find the rig's by itself.
        Assert.True(global::Engine.Input.Input.ButtonHeld("Jump"));
        Assert.True(global::Engine.Input.Input.KeyHeld(Key.Space));
    }
}
