using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scene;
using Engine.Services;

namespace Tavrel;

/// <summary>
/// The editor scene's movement part: the stage's ground becomes solid and walkable, the
/// shown character gets the keyboard and click-to-move controllers, and the main camera
/// circles the standing character (<see cref="OrbitCamera"/>) and follows its head while it walks. The stage (its "Ground" and "Main Camera" objects) must
/// be built first, in the same scene load.
/// </summary>
public static class EditorPlayerSetup
{
    /// <summary>
    /// Where the camera stands from the head: in front of the character (characters face +Z),
    /// a little below eye level, so that the whole figure and the ground under it stay framed.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0f, -0.31f, 3.7f);

    /// <summary>Radius of the walkable part of the stage, inside its ground disc.</summary>
    public const float WalkableRadius = 5.4f;

    /// <summary>Degrees the character turns per pixel of mouse travel with the secondary button held.</summary>
    public const float MouseTurnSpeed = 0.4f;

    /// <summary>Speed of a clicked walk in metres per second: the default walk's own pace.</summary>
    public const float ClickWalkSpeed = 1.25f;

    /// <summary>What <see cref="Add"/> made; a part is null when the stage lacked its object.</summary>
    public sealed record Parts(GroundNavMesh? Ground, FollowCamera? Camera, OrbitCamera? Orbit, PlayerRigging Rigging);

    /// <summary>Adds the movement part to the scene being built, after the stage.</summary>
    public static Parts Add()
    {
        // Templates name the landing state's behaviour; the program may have registered it already.
        StateBehaviourRegistry.Register<JumpFallBehaviour>();
        var world = World.Current;
        var ground = world?.Find("Ground") is { } g ? AddWalkableGround(g) : null;
        var camera = world?.Find(MainCamera.ObjectName) is { } c ? c.AddComponent<FollowCamera>(f => f.offset = CameraOffset) : null;
        // After the follow camera: the orbit camera hands the camera to it while the character walks.
        var orbit = camera?.SceneObject.AddComponent<OrbitCamera>();
        if (ground == null) Log.Warning("The editor stage has no \"Ground\": click-to-move has nowhere to walk.");
        if (camera == null) Log.Warning("The editor stage has no \"Main Camera\": nothing follows the character.");
        var rigging = new SceneObject("PlayerRigging").AddComponent<PlayerRigging>();
        return new Parts(ground, camera, orbit, rigging);
    }

    private static GroundNavMesh AddWalkableGround(SceneObject ground)
    {
        if (ground.GetComponent<GroundPlane>() == null) ground.AddComponent<GroundPlane>();
        return ground.AddComponent<GroundNavMesh>(n => n.radius = WalkableRadius);
    }

    /// <summary>
    /// Gives a character what it needs to be walked, once: the hand-over first (it decides who
    /// drives before the controllers run), then the agent switched off, then the two controllers.
    /// </summary>
    public static void Equip(SceneObject character)
    {
        if (character.GetComponent<PlayerController>() != null) return;
        character.AddComponent<PlayerControlHandOver>();
        character.AddComponent<NavMeshAgent>(a =>
        {
            a.Speed = ClickWalkSpeed;
            a.AngularSpeed = 540f;
            a.Enabled = false;
        });
        character.AddComponent<PlayerMoveController>();
        character.AddComponent<PlayerController>(p => p.mouseRotateSpeed = MouseTurnSpeed);
    }
}
