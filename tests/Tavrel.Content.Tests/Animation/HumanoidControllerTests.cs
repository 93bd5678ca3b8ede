/*
 * Checks the humanoid controller and its clips without opening a window. The jump and locomotion
 * tests take a skeleton with an Animator from Character and step its world at a fixed rate, so
 * frame counts stand for exact times. The stride and loop tests leave the animator out and sample
 * the clips' curves directly. The static constructor registers the behaviour that ends a jump
 * before the tests run, because the jump test waits for the flag it sets.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Scene;
using Tavrel.Content.Animation;
using Tavrel.Fixtures;
using B = Tavrel.Content.Animation.HumanoidBones;

namespace Tavrel.Content.Tests.Animation;

public sealed class HumanoidControllerTests
{
    private const float Dt = 1f / 60f;

    static HumanoidControllerTests()
    {
        // Stands in for the program's own behaviour of that name.
        StateBehaviourRegistry.Register(HumanoidController.JumpEndBehaviour, () => new EndsJump());
    }

    private sealed class EndsJump : StateBehaviour
    {
        /// <summary>
        /// Sets the flag as the state is left, not when its clip ends; this is what stops the jump
        /// test's loop.
        /// </summary>
        public override void OnStateExited(Animator animator) => animator.SetBool(HumanoidController.JumpComplete, true);
    }

    /// <summary>
    /// The controller is registered before the animator that names it is added. The animator
    /// advances when the caller steps the returned world.
    /// </summary>
    private static (World World, Animator Animator, Dictionary<string, Transform> Bones) Character()
    {
        var world = new World();
        var root = new SceneObject("Character");
        var bones = TestSkeleton.Build(root.Transform);
        HumanoidController.Register();
        var animator = root.AddComponent<Animator>(a => a.ControllerName = HumanoidController.RegistryName);
        return (world, animator, bones);
    }

    [Fact]
    public void A_jump_runs_through_its_states_and_completes_exactly_when_the_landing_is_left()
    {
        var (world, animator, bones) = Character();
        Assert.True(animator.GetBool(HumanoidController.JumpComplete));
        for (var i = 0; i < 10; i++) world.Step(Dt);

        // What the player controller does on the jump button.
        animator.SetTrigger(HumanoidController.Jump);
        // The flag starts true, as asserted above, and the loop below runs only while it is false,
        // so without this line no jump frame would be stepped.
        animator.SetBool(HumanoidController.JumpComplete, false);
        var visited = new List<string>();
        var highestHips = 0f;
        string? previous = null;
        // 150 frames are 2.5 s, so a jump that never completes fails the assertion after the loop
        // instead of hanging.
        for (var frame = 0; frame < 150 && !animator.GetBool(HumanoidController.JumpComplete); frame++)
        {
            world.Step(Dt);
            var state = animator.CurrentStateName!;
            if (state != previous) visited.Add(state);
            highestHips = MathF.Max(highestHips, bones[B.Hips].LocalPosition.Y);
            // On the completing frame, previous still holds the state of the frame before, so the
            // pair proves that the flag rose in the very step that went from landing to
            // locomotion.
            if (!animator.GetBool(HumanoidController.JumpComplete)) previous = state;
            else Assert.Equal((HumanoidController.JumpLandState, HumanoidController.LocomotionState), (previous, state));
        }

        Assert.True(animator.GetBool(HumanoidController.JumpComplete));
        Assert.Equal(new[]
        {
            HumanoidController.LocomotionState, HumanoidController.JumpStartState, HumanoidController.JumpAirState,
            HumanoidController.JumpLandState, HumanoidController.LocomotionState,
        }, visited);
        Assert.InRange(highestHips, 1.3f, 1.6f);
        Assert.False(animator.GetBool(HumanoidController.Jump));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(HumanoidController.WalkThreshold, HumanoidClips.WalkSpeed)]
    [InlineData(HumanoidController.RunThreshold, HumanoidClips.RunSpeed)]
    public void Locomotion_carries_the_character_forward_at_the_gait_speed(float speed, float metresPerSecond)
    {
        var (world, animator, _) = Character();
        animator.SetFloat(HumanoidController.Speed, speed);

        for (var i = 0; i < 120; i++) world.Step(Dt);

        // 120 steps of 1/60 s make two seconds, hence the factor of 2.
        Assert.Equal(metresPerSecond * 2f, animator.Transform.Position.Z, 2);
        Assert.Equal(0f, animator.Transform.Position.X, 4);
    }

    public static TheoryData<string> Gaits => new() { "Walk", "Run" };

    [Theory]
    [MemberData(nameof(Gaits))]
    public void Strides_swing_the_legs_in_turn_and_the_arms_against_them(string gait)
    {
        var clip = gait == "Walk" ? HumanoidClips.Walk() : HumanoidClips.Run();
        // The phase is a fraction of the cycle, scaled by the clip's length so that the same
        // phases serve both gaits. A negative thigh pitch is forward.
        float Pitch(string bone, float phase) => clip.TrackFor(bone)!.RotationX!.Evaluate(phase * clip.Length);

        // A quarter into the cycle the left foot strikes: left thigh forward, right one back.
        Assert.True(Pitch(B.Thigh(B.Left), 0.25f) < -15f);
        Assert.True(Pitch(B.Thigh(B.Right), 0.25f) > 10f);
        Assert.True(Pitch(B.UpperArm(B.Left), 0.25f) > 10f, "the left arm swings back as the left leg reaches");
        Assert.True(Pitch(B.UpperArm(B.Right), 0.25f) < 0f);
        Assert.True(Pitch(B.Thigh(B.Left), 0.75f) > 10f);
        // The swinging leg lifts its knee; the standing one stays nearly straight.
        var swing = Enumerable.Range(0, 16).Select(i => 0.85f + i * 0.01f).ToArray();
        // The samples cover 0.85 to 1.00 of the cycle; taking their maximum lets the peak bend
        // fall anywhere in that span.
        Assert.True(swing.Max(p => Pitch(B.Shin(B.Left), p)) > 40f);
        Assert.True(swing.Max(p => Pitch(B.Shin(B.Right), p)) < 40f);
    }

    [Fact]
    public void Every_clip_names_skeleton_bones_and_loops_close_without_a_jump()
    {
        var clips = new[]
        {
            HumanoidClips.Idle(), HumanoidClips.Walk(), HumanoidClips.Run(),
            HumanoidClips.JumpStart(), HumanoidClips.JumpAir(), HumanoidClips.JumpLand(),
        };
        foreach (var clip in clips)
            foreach (var track in clip.Tracks)
            {
                Assert.Contains(track.Bone, B.All);
                // Clips that do not loop may end in another pose, so only their bone names are
                // checked.
                if (!clip.Loop) continue;
                var start = track.SampleRotation(0f);
                var end = track.SampleRotation(clip.Length);
                // A quaternion and its negative are the same rotation, so the sign of the dot
                // product is dropped; 0.99999 allows about half a degree between the ends.
                Assert.True(MathF.Abs(Quaternion.Dot(start, end)) > 0.99999f, $"{clip.Name}/{track.Bone} does not close");
                Assert.True(Vector3.Distance(track.SampleOffset(0f), track.SampleOffset(clip.Length)) < 1e-5f);
            }
    }
}
