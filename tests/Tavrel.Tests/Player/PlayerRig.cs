using System.Numerics;
using Engine.Animation;
using Engine.Input;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Tavrel.Content.Animation;

namespace Tavrel.Tests.Player;

/// <summary>
/// A headless stage for the player controllers: flat ground with a baked nav mesh, a main
/// camera above and behind the origin, and a character playing the default humanoid state
/// machine, driven by a script of keys and clicks.
/// </summary>
internal sealed class PlayerRig
{
    public readonly World world = new();
    public readonly ScriptedInputSource input = new();
    public readonly SceneObject character;
    public readonly Animator animator;
    public readonly Camera camera;

    public PlayerRig(float yaw = 30f, Action<SceneObject>? addControllers = null)
    {
        StateBehaviourRegistry.Register<JumpFallBehaviour>();
        World.Current = world;
        world.GetOrAddSystem<InputSystem>().Source = input;
        SceneObject made = null!;
        Animator playing = null!;
        Camera looking = null!;
        world.LoadScene(_ =>
        {
            new SceneObject("Ground").AddComponent<GroundPlane>();
            var cameraObject = new SceneObject("Main Camera");
            cameraObject.Transform.Position = new Vector3(0, 12, -12);
            cameraObject.Transform.LookAt(Vector3.Zero);
            looking = cameraObject.AddComponent<Camera>();
            made = new SceneObject("Character");
            made.Transform.Rotation = EulerMath.FromEuler(new Vector3(0, yaw, 0));
            // Root motion off: these tests look at facings and parameters, not at the walk.
            playing = made.AddComponent<Animator>(a => { a.Controller = HumanoidController.Create(); a.ApplyRootMotion = false; });
            addControllers?.Invoke(made);
        });
        character = made;
        animator = playing;
        camera = looking;
        NavMesh.BakeInto(world, new NavMeshBakeSettings { Min = new(-10, -1, -10), Max = new(10, 5, 10), CellSize = 0.25f });
    }

    public float Yaw => EulerMath.ToEuler(character.Transform.Rotation).Y;

    public float Speed => animator.GetFloat("speed");

    public void Step(float dt = 1 / 60f)
    {
        World.Current = world;
        world.Step(dt);
    }

    public void Steps(int frames, float dt = 1 / 60f)
    {
        for (var i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>The screen point where a ground point is seen.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A primary click at a screen point: pressed on one frame, released on the next.</summary>
    public void Click(Vector2 point)
    {
        input.ThenClick(point);
        Steps(2);
    }
}
