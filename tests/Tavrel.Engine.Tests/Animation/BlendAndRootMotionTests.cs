/*
 * Checks how a one-dimensional blend tree mixes clips by the "speed" parameter, and how the mixed
 * clip speed moves the character's root. Locomotion supplies the same three clips to each test,
 * either asked for its weights directly or played as the single state of a controller. The root
 * motion tests run 100 steps of 0.02 s, so distances are speeds times 2 s.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Scene;
using static Tavrel.Engine.Tests.Animation.AnimationFixture;

namespace Tavrel.Engine.Tests.Animation;

public sealed class BlendAndRootMotionTests
{
    /// <summary>
    /// The clips are added out of threshold order on purpose of the check: weights must come back
    /// sorted as idle, walk, run, at thresholds 0, 1 and 3.
    /// </summary>
    private static BlendTree1D Locomotion() => new BlendTree1D { Parameter = "speed" }
        .Add(Pose("run", 60f, length: 0.5f, rootSpeed: 3f), 3f)
        .Add(Pose("idle", 0f, length: 2f), 0f)
        .Add(Pose("walk", 20f, length: 1f, rootSpeed: 1.2f), 1f);

    /// <summary>
    /// Values outside the thresholds take the nearest end, and NaN falls back to the lowest. For
    /// 2.5, between walk at 1 and run at 3, run gets (2.5 - 1) / 2 = 0.75 and walk the remaining
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.75f, 0.25f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(2.5f, 0f, 0.25f, 0.75f)]
    [InlineData(9f, 0f, 0f, 1f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void Blend_weights_run_linearly_between_neighbouring_thresholds(float value, float idle, float walk, float run)
    {
        var weights = Locomotion().WeightsAt(value);

        Assert.Equal(new[] { idle, walk, run }, weights);
    }

    [Fact]
    public void The_blended_pose_lies_between_the_children()
    {
        var c = new AnimatorController().AddFloat("speed", 0.5f);
        c.AddState("Move", Locomotion());
        var (world, _, arm) = Character(c);

        world.Step(0.02f);

        // Half of idle (0°) and half of walk (20°).
        Assert.Equal(10f, Pitch(arm), 1);
    }

    /// <summary>
    /// Speeds blend with the same weights as poses: a parameter of 2 is halfway between walk and
    /// run, so (1.2 + 3) / 2 = 2.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.6f)]
    [InlineData(1f, 1.2f)]
    [InlineData(2f, 2.1f)]
    [InlineData(3f, 3f)]
    public void Root_motion_moves_forward_at_the_blended_clip_speed(float speed, float metresPerSecond)
    {
        var c = new AnimatorController().AddFloat("speed", speed);
        c.AddState("Move", Locomotion());
        var (world, animator, _) = Character(c);
        // Facing +X: the motion must follow the character's forward, not the world's +Z.
        animator.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        world.Run(100, 0.02f);

        var moved = animator.Transform.Position;
        Assert.Equal(metresPerSecond * 2f, moved.X, 3);
        Assert.Equal(0f, moved.Z, 3);
        Assert.Equal(metresPerSecond, animator.RootSpeed, 4);
    }

    /// <summary>
    /// At double playback the walk covers 1.2 m/s × 2 × 2 s = 4.8 m; with root motion off the
    /// character stays put.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0f)]
    [InlineData(true, 2f, 4.8f)]
    public void Root_motion_follows_the_switch_and_the_playback_speed(bool apply, float playback, float metres)
    {
        var c = new AnimatorController().AddFloat("speed", 1f);
        c.AddState("Move", Locomotion());
        var (world, animator, _) = Character(c);
        animator.ApplyRootMotion = apply;
        animator.Speed = playback;

        world.Run(100, 0.02f);

        Assert.Equal(metres, animator.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_disabled_animator_neither_poses_nor_moves()
    {
        var c = new AnimatorController().AddFloat("speed", 1f);
        c.AddState("Move", Locomotion());
        var (world, animator, arm) = Character(c);
        // Enabled, this setup would turn the arm by 20° and move the root by 0.24 m in the ten
        // steps, so both checks below can tell the difference.
        animator.Enabled = false;

        world.Run(10, 0.02f);

        Assert.Equal(Vector3.Zero, animator.Transform.Position);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
    }
}
