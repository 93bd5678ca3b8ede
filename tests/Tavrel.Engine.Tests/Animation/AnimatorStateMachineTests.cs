/*
 * Drives an Animator through small controllers, one fixed step at a time, and checks its
 * parameters, transitions, state callbacks and controller lookup. Most of the timing rests on
 * ThreeStates, whose recorders write each enter and exit with its frame number into the list the
 * test passes in. Parameter changes are made between steps, and transitions show after the next
 * World.Step. Log.Capture must be open before the action whose messages a test counts.
 */
using Engine.Animation;
using Engine.Scene;
using Engine.Services;
using static Tavrel.Engine.Tests.Animation.AnimationFixture;

namespace Tavrel.Engine.Tests.Animation;

public sealed class AnimatorStateMachineTests
{
    // Frames of 1/32 s add up exactly, so exit times and fades land on known frames.
    private const float Dt = 1f / 32f;

    /// <summary>
    /// Builds a ring of states: A goes to B on the trigger with a 0.2 s fade, B goes to C by itself
    /// once its 0.5 s clip has played through, and C returns to A when "flag" is false. Because
    /// "flag" starts true, C holds until a test clears it.
    /// </summary>
    private static AnimatorController ThreeStates(List<string> log)
    {
        var c = new AnimatorController().AddTrigger("go").AddBool("flag", true).AddFloat("speed", 0.5f);
        c.AddState("A", Pose("a", 0f), Recorder("A", log))
            .AddTransition("B", duration: 0.2f).When("go", ConditionMode.IsTrue);
        c.AddState("B", Pose("b", 40f, length: 0.5f, loop: false), Recorder("B", log))
            .AddTransition("C", duration: 0f, exitTime: 1f);
        c.AddState("C", Pose("c", -20f), Recorder("C", log))
            .AddTransition("A", duration: 0f).When("flag", ConditionMode.IsFalse);
        return c;
    }

    [Fact]
    public void Parameters_start_from_the_controller_and_keep_what_is_set()
    {
        var (_, animator, _) = Character(ThreeStates(new List<string>()));

        Assert.True(animator.GetBool("flag"));
        Assert.Equal(0.5f, animator.GetFloat("speed"));
        // A trigger is read through GetBool, and it starts unset.
        Assert.False(animator.GetBool("go"));

        animator.SetFloat("speed", 2.5f);
        animator.SetBool("flag", false);
        animator.SetTrigger("go");
        Assert.Equal(2.5f, animator.GetFloat("speed"));
        Assert.False(animator.GetBool("flag"));
        Assert.True(animator.GetBool("go"));
        animator.ResetTrigger("go");
        Assert.False(animator.GetBool("go"));
    }

    [Fact]
    public void A_transition_to_a_missing_state_is_reported_once_and_never_taken()
    {
        var c = new AnimatorController().AddTrigger("go");
        c.AddState("Only", Pose("only", 0f)).AddTransition("Nowhere", 0f).When("go", ConditionMode.IsTrue);
        var (world, animator, _) = Character(c);
        using var capture = Log.Capture();

        animator.SetTrigger("go");
        // Five steps give a repeated report the chance to show up as a second line.
        world.Run(5, Dt);

        Assert.Equal("Only", animator.CurrentStateName);
        Assert.Single(capture.Lines, l => l.Contains("missing state \"Nowhere\""));
    }

    [Theory]
    [InlineData("missing", "no parameter \"missing\"")]
    [InlineData("flag", "parameter \"flag\" is not a Float")]
    public void A_wrong_name_or_kind_is_reported_and_changes_nothing(string name, string problem)
    {
        var (_, animator, _) = Character(ThreeStates(new List<string>()));
        using var capture = Log.Capture();

        // The same bad call is made twice, yet only one line may name the problem. The filter on
        // that text matters in the "flag" row, where the later read of "missing" concerns a
        // different problem.
        animator.SetFloat(name, 3f);
        animator.SetFloat(name, 4f);

        Assert.True(animator.GetBool("flag"));
        Assert.Equal(0f, animator.GetFloat("missing"));
        Assert.Single(capture.Lines, l => l.Contains(problem));
    }

    [Fact]
    public void Transitions_cross_fade_and_call_enter_and_exit_in_order()
    {
        var log = new List<string>();
        var (world, animator, arm) = Character(ThreeStates(log));

        world.Step(Dt);
        // The trigger is set after the first step, so A is entered on frame 1 and the fade starts
        // on frame 2.
        animator.SetTrigger("go");
        world.Step(Dt);
        // The trigger is used up by the transition that it started.
        Assert.False(animator.GetBool("go"));
        Assert.True(animator.IsInTransition);
        // One frame into the fade, 0.03125 s of 0.2 s have passed, a share of about 0.156, which
        // gives 6.25° of the 40°.
        world.Step(Dt);
        // A sixth of the way into the fade from 0° to 40°.
        Assert.InRange(Pitch(arm), 4f, 9f);

        // Brings the frame count from 3 to 22, past the end of the fade and of B's clip.
        world.Run(19, Dt);

        // The fade from frame 2 needs 7 frames, as 6 make only 0.1875 s, so A is left on frame 9.
        // B's 0.5 s are 16 frames and end on frame 18. The new state is entered before the old one
        // is left, even without a fade.
        Assert.Equal(new[] { "enter A @1", "enter B @2", "exit A @9", "enter C @18", "exit B @18" }, log);
        Assert.Equal("C", animator.CurrentStateName);
        Assert.Equal(-20f, Pitch(arm), 2);

        animator.SetBool("flag", false);
        world.Step(Dt);
        Assert.Equal("A", animator.CurrentStateName);
        Assert.Equal("exit C @23", log[^1]);
    }

    [Fact]
    public void A_trigger_starts_its_transition_once()
    {
        var c = new AnimatorController().AddTrigger("go");
        c.AddState("Idle", Pose("idle", 0f)).AddTransition("Hop", duration: 0f).When("go", ConditionMode.IsTrue);
        // A hop lasts 0.25 s, or 8 frames, so the 100 steps below leave room for many more hops if
        // the trigger stayed set.
        c.AddState("Hop", Pose("hop", 30f, length: 0.25f, loop: false)).AddTransition("Idle", duration: 0f, exitTime: 1f);
        var (world, animator, _) = Character(c);
        var hops = 0;
        var wasHopping = false;

        // Setting the trigger twice before a step must still give one hop: it is a flag and not a
        // counter.
        animator.SetTrigger("go");
        animator.SetTrigger("go");
        for (var i = 0; i < 100; i++)
        {
            world.Step(Dt);
            var hopping = animator.CurrentStateName == "Hop";
            // Only the change into "Hop" counts, not each frame spent there.
            if (hopping && !wasHopping) hops++;
            wasHopping = hopping;
        }

        Assert.Equal(1, hops);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_failing_state_behaviour_is_logged_and_the_machine_goes_on()
    {
        StateBehaviourRegistry.Register("ThrowsOnEnter", () => new ThrowingBehaviour());
        var c = new AnimatorController();
        // The 0.1 s clip is over after 4 frames (0.125 s), well within the ten steps run below.
        c.AddState("Start", Pose("start", 0f, length: 0.1f, loop: false), "ThrowsOnEnter").AddTransition("End", 0f, exitTime: 1f);
        c.AddState("End", Pose("end", 10f));
        var (world, animator, _) = Character(c);
        using var capture = Log.Capture();

        world.Run(10, Dt);

        Assert.Equal("End", animator.CurrentStateName);
        Assert.Contains(capture.Errors, l => l.Contains("ThrowingBehaviour") && l.Contains("Start"));
    }

    [Fact]
    public void Only_bones_below_the_animator_are_posed()
    {
        var c = new AnimatorController();
        c.AddState("Raise", Pose("raise", 30f));
        var (world, _, arm) = Character(c);
        // It has the bone's name but no parent, so a lookup by name alone would pose it as well.
        var stranger = new SceneObject("Arm");

        world.Step(Dt);

        Assert.Equal(30f, Pitch(arm), 2);
        Assert.Equal(0f, Pitch(stranger.Transform), 4);
    }

    [Fact]
    public void Registering_the_same_controller_again_keeps_animators_playing_it()
    {
        // The registry is static, so a fresh name keeps this entry apart from those of other
        // tests.
        var name = $"Registry-{Guid.NewGuid():N}";
        AnimatorController Build()
        {
            var c = new AnimatorController().AddBool("flag", true);
            c.AddState("Only", Pose("only", 0f));
            return c;
        }
        AnimatorControllerRegistry.Register(name, Build);
        var (world, animator, _) = Character(null!);
        // Without a controller of its own, the animator has to find one through ControllerName.
        animator.Controller = null;
        animator.ControllerName = name;
        world.Step(Dt);
        // The controller's default is true, so a false value survives only if the animator is not
        // started afresh.
        animator.SetBool("flag", false);

        // Both uses of Build as a delegate compare equal, since they have the same method and
        // target; the lambda further down is a different method.
        AnimatorControllerRegistry.Register(name, Build);
        world.Step(Dt);
        Assert.False(animator.GetBool("flag"));

        // A different builder is a new controller: the animator starts it afresh.
        AnimatorControllerRegistry.Register(name, () => Build());
        // No step runs in between: the read itself must already see the new controller's default.
        Assert.True(animator.GetBool("flag"));
    }

    private sealed class ThrowingBehaviour : StateBehaviour
    {
        public override void OnStateEntered(Animator animator) => throw new InvalidOperationException("broken");
    }
}
