using Engine.Animation;

namespace Tavrel.Content.Animation;

/// <summary>
/// The state machine every default character plays: a locomotion blend (idle, walk, run on
/// "speed") and a jump in three states (take-off, air, landing). "jump" starts the jump;
/// the landing state carries the behaviour that sets "jumpComplete" back to true when the
/// state machine leaves it. Templates name it by <see cref="RegistryName"/>.
/// </summary>
public static class HumanoidController
{
    /// <summary>The controller's name in <see cref="AnimatorControllerRegistry"/>.</summary>
    public const string RegistryName = "Humanoid";

    /// <summary>Float parameter: the walking speed shown (0 stands, 1 walks, 3.5 runs).</summary>
    public const string Speed = "speed";
    /// <summary>Trigger parameter that starts a jump.</summary>
    public const string Jump = "jump";
    /// <summary>Boolean parameter, false while a jump runs; starts true.</summary>
    public const string JumpComplete = "jumpComplete";

    /// <summary>The state of the idle/walk/run blend.</summary>
    public const string LocomotionState = "Locomotion";
    /// <summary>The take-off state.</summary>
    public const string JumpStartState = "JumpStart";
    /// <summary>The state in the air.</summary>
    public const string JumpAirState = "JumpAir";
    /// <summary>The landing state; leaving it ends the jump.</summary>
    public const string JumpLandState = "JumpLand";

    /// <summary>Type name of the state behaviour that marks the end of a jump (the program registers it).</summary>
    public const string JumpEndBehaviour = "JumpFallBehaviour";

    /// <summary>"speed" at which the walk plays alone.</summary>
    public const float WalkThreshold = 1f;
    /// <summary>"speed" at which the run plays alone.</summary>
    public const float RunThreshold = 3.5f;

    /// <summary>Registers the controller's builder under <see cref="RegistryName"/>.</summary>
    public static void Register() => AnimatorControllerRegistry.Register(RegistryName, Create);

    /// <summary>Builds a new controller with fresh clips.</summary>
    public static AnimatorController Create()
    {
        var controller = new AnimatorController { Name = RegistryName }
            .AddFloat(Speed)
            .AddTrigger(Jump)
            .AddBool(JumpComplete, true);

        var locomotion = new BlendTree1D { Name = LocomotionState, Parameter = Speed }
            .Add(HumanoidClips.Idle(), 0f)
            .Add(HumanoidClips.Walk(), WalkThreshold)
            .Add(HumanoidClips.Run(), RunThreshold);
        controller.AddState(LocomotionState, locomotion)
            .AddTransition(JumpStartState, duration: 0.08f).When(Jump, ConditionMode.IsTrue);

        controller.AddState(JumpStartState, Carried(HumanoidClips.JumpStart()))
            .AddTransition(JumpAirState, duration: 0.05f, exitTime: 1f);
        controller.AddState(JumpAirState, Carried(HumanoidClips.JumpAir()))
            .AddTransition(JumpLandState, duration: 0.05f, exitTime: 1f);
        controller.AddState(JumpLandState, Carried(HumanoidClips.JumpLand()), JumpEndBehaviour)
            .AddTransition(LocomotionState, duration: 0.15f, exitTime: 0.85f);

        controller.DefaultState = LocomotionState;
        return controller;
    }

    // A jump keeps the pace it was started with: the same pose, blended on "speed" between
    // copies that carry no, walking and running forward speed.
    private static BlendTree1D Carried(AnimationClip clip)
    {
        AnimationClip At(float speed) => new()
        {
            Name = clip.Name,
            Length = clip.Length,
            Loop = clip.Loop,
            RootSpeed = speed,
            Tracks = clip.Tracks,
        };
        return new BlendTree1D { Name = clip.Name, Parameter = Speed }
            .Add(clip, 0f)
            .Add(At(HumanoidClips.WalkSpeed), WalkThreshold)
            .Add(At(HumanoidClips.RunSpeed), RunThreshold);
    }
}
