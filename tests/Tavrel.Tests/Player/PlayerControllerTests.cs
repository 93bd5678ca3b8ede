/*
 * Checks how a PlayerController turns a character, sets its speed and jumps, with a real animator
 * state machine in a headless world. Each test builds its own rig, scripts keys or mouse, advances
 * frames by hand, then reads back the yaw and the animator's speed. Scripted input takes effect
 * only when a frame is stepped, so the order of scripting and stepping is part of each test.
 * Expected yaws are clockwise offsets from the starting yaw, converted by Turned.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Tavrel.Content.Animation;

namespace Tavrel.Tests.Player;

public class PlayerControllerTests
{
    /// <summary>
    /// Not zero, so a facing measured from the world axes instead of the starting rotation would
    /// fail.
    /// </summary>
    private const float InitialYaw = 30f;

    /// <summary>
    /// The rig's constructor runs the callback while it loads the scene, so controller is assigned
    /// before it is returned.
    /// </summary>
    private static (PlayerRig Rig, PlayerController Controller) Make()
    {
        PlayerController controller = null!;
        var rig = new PlayerRig(InitialYaw, c => controller = c.AddComponent<PlayerController>());
        return (rig, controller);
    }

    /// <summary>
    /// % keeps the sign of the dividend, hence the added turn: -30 becomes 330 and 390 becomes 30.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>
    /// Compares around the circle: the remainder brings the difference into -180 to 180, so 210 and
    /// -150 count as equal.
    /// </summary>
    private static void AssertYaw(float expected, float actual) =>
        Assert.True(MathF.Abs(MathF.IEEERemainder(expected - actual, 360f)) < 0.01f, $"yaw {actual}, expected {expected}");

    // Turns are clockwise seen from above; the engine's yaw grows the other way.
    private static float Turned(float clockwise) => InitialYaw - clockwise;

    // One frame of half a second brings a held key's axis to full; a tenth of a second to 0.3.
    [Theory]
    [InlineData(new[] { Key.D }, 0.5f, -90f, 1f)]
    [InlineData(new[] { Key.Left }, 0.5f, 90f, 1f)]
    [InlineData(new[] { Key.W }, 0.5f, -180f, 1f)]
    [InlineData(new[] { Key.Down }, 0.5f, 0f, 1f)]
    [InlineData(new[] { Key.D, Key.W }, 0.5f, -90f, 1f)]   // horizontal wins, vertical becomes 0
    [InlineData(new[] { Key.D, Key.W }, 0.1f, 0f, 0.3f)]   // 0.3 turns nothing but still zeroes vertical
    public void Axis_input_sets_an_absolute_facing_and_the_speed(Key[] keys, float dt, float yawOffset, float speed)
    {
        var (rig, _) = Make();
        rig.Step();
        foreach (var key in keys) rig.input.Hold(key);
        rig.Step(dt);
        AssertYaw(Turned(yawOffset), rig.Yaw);
        Assert.Equal(speed, rig.Speed, 4);
        // Holding on never turns further.
        rig.Step(0.5f);
        // The 0.1 s row is left out: another half second brings D's axis to full, which does turn
        // the character.
        if (dt == 0.5f) AssertYaw(Turned(yawOffset), rig.Yaw);
    }

    [Fact]
    public void Releasing_the_keys_keeps_the_facing_and_lets_the_speed_fall_to_zero()
    {
        var (rig, _) = Make();
        rig.input.Hold(Key.A);
        rig.Step(0.5f);
        rig.input.Release(Key.A);
        rig.Step(0.5f);
        AssertYaw(Turned(90f), rig.Yaw);
        Assert.Equal(0f, rig.Speed);
    }

    [Fact]
    public void The_secondary_button_turns_by_mouse_travel_and_holds_the_keyboard_facing_off()
    {
        var (rig, controller) = Make();
        controller.mouseRotateSpeed = 0.1f;
        rig.input.MousePosition = new Vector2(100, 300);
        rig.input.HoldMouse(1);
        // This frame sees the button go down at x = 100, which gives the later travel its starting
        // point.
        rig.Step();
        Assert.True(controller.startMouseRotate);
        rig.input.MousePosition = new Vector2(400, 250);
        rig.input.Hold(Key.D);
        rig.Step(0.5f);
        // 300 pixels at 0.1 degrees each; D changes the speed but not the facing.
        AssertYaw(Turned(30f), rig.Yaw);
        Assert.Equal(1f, rig.Speed);
        Assert.Equal(new Vector3(400, 250, 0), controller.prevMousePosition);
        rig.input.ReleaseMouse(1);
        rig.Step();
        Assert.False(controller.startMouseRotate);
        // D is still held, so its facing applies once the button is up: 30 + 90 = 120 degrees.
        AssertYaw(Turned(-90f), rig.Yaw);
    }

    [Fact]
    public void The_default_turn_rate_is_a_thousandth_of_a_degree_per_pixel()
    {
        var (rig, controller) = Make();
        rig.input.MousePosition = new Vector2(0, 0);
        rig.input.HoldMouse(1);
        rig.Step();
        rig.input.MousePosition = new Vector2(1000, 0);
        rig.Step();
        AssertYaw(Turned(1f), rig.Yaw);
        Assert.Equal(0.001f, controller.mouseRotateSpeed);
    }

    [Fact]
    public void A_jump_ignores_all_input_until_the_landing_state_is_left()
    {
        var (rig, _) = Make();
        rig.input.Hold(Key.W);
        rig.Step(0.5f);
        rig.input.Tap(Key.Space);
        rig.Step();
        Assert.False(rig.animator.GetBool(HumanoidController.JumpComplete));
        var speedAtTakeOff = rig.Speed;

        // Mid-jump: a new facing, another jump and released keys all do nothing.
        rig.input.Release(Key.W);
        rig.input.Hold(Key.D);
        var sawLanding = false;
        // Ten seconds at most, so a jump that never completes fails the asserts below instead of
        // looping forever.
        for (var i = 0; i < 600 && !rig.animator.GetBool(HumanoidController.JumpComplete); i++)
        {
            if (i % 10 == 0) rig.input.Tap(Key.Space);
            rig.Step();
            sawLanding |= rig.animator.IsInState(HumanoidController.JumpLandState);
            // The completing frame is not compared, because input may count again from here.
            if (rig.animator.GetBool(HumanoidController.JumpComplete)) break;
            Assert.Equal(speedAtTakeOff, rig.Speed);
            AssertYaw(Turned(-180f), rig.Yaw);
        }
        Assert.True(sawLanding);
        Assert.True(rig.animator.GetBool(HumanoidController.JumpComplete));
        rig.Step();
        AssertYaw(Turned(-90f), rig.Yaw);
    }

    [Fact]
    public void The_facings_are_relative_to_the_rotation_at_wake_up()
    {
        var (rig, controller) = Make();
        // Changed after the scene has loaded. S has offset 0, so the yaw must return to 30, not
        // stay at 0.
        rig.character.Transform.Rotation = Quaternion.Identity;
        rig.input.Hold(Key.S);
        rig.Step(0.5f);
        AssertYaw(InitialYaw, rig.Yaw);
        Assert.Equal(Wrap(InitialYaw), EulerMath.ToEuler(controller.initRotation).Y, 3);
    }
}
