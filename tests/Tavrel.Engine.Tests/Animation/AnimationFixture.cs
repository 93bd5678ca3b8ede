using Engine.Animation;
using Engine.Scene;

namespace Tavrel.Engine.Tests.Animation;

/// <summary>Small controllers and characters for the animator tests.</summary>
internal static class AnimationFixture
{
    /// <summary>A one-bone clip: the bone "Arm" pitched by a constant angle.</summary>
    public static AnimationClip Pose(string name, float pitch, float length = 1f, bool loop = true, float rootSpeed = 0f)
        => new()
        {
            Name = name,
            Length = length,
            Loop = loop,
            RootSpeed = rootSpeed,
            Tracks = { new BoneCurves { Bone = "Arm", RotationX = AnimationCurve.Constant(pitch) } },
        };

    /// <summary>A character root with a child bone "Arm" and an animator playing the controller.</summary>
    public static (World World, Animator Animator, Transform Arm) Character(AnimatorController controller)
    {
        var world = new World();
        var root = new SceneObject("Character");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform);
        var animator = root.AddComponent<Animator>(a => a.Controller = controller);
        return (world, animator, arm.Transform);
    }

    /// <summary>The pitch in degrees of a bone's local rotation about X.</summary>
    public static float Pitch(Transform bone)
    {
        var q = bone.LocalRotation;
        return 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
    }

    /// <summary>Steps a world a number of frames of a fixed length.</summary>
    public static void Run(this World world, int frames, float dt = 0.02f)
    {
        for (var i = 0; i < frames; i++) world.Step(dt);
    }

    /// <summary>Registers a state behaviour that writes "enter X" and "exit X" to a shared list.</summary>
    public static string Recorder(string state, List<string> log)
    {
        var name = $"Recorder-{Guid.NewGuid():N}";
        StateBehaviourRegistry.Register(name, () => new RecordingBehaviour(state, log));
        return name;
    }

    private sealed class RecordingBehaviour(string state, List<string> log) : StateBehaviour
    {
        public override void OnStateEntered(Animator animator) => log.Add($"enter {state} @{animator.SceneObject.World!.FrameCount}");
        public override void OnStateExited(Animator animator) => log.Add($"exit {state} @{animator.SceneObject.World!.FrameCount}");
    }
}
