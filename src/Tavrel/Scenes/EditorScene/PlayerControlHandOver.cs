using System.Numerics;
using Engine.Input;
using Engine.Navigation;
using Engine.Scene;

namespace Tavrel;

/// <summary>
/// Lets the keyboard controller and the click-to-move controller share one character. Both
/// write "speed", and a live navigation agent owns the position, so only one may drive at a
/// time: a click hands the character to the agent until it arrives, and any key takes it
/// back at once. Put it on the character before the two controllers, so that it decides
/// before they run; the agent should be added switched off. A character walked by the keys
/// (its animation carries it) is held inside the walkable area, as the agent holds itself.
/// </summary>
public sealed class PlayerControlHandOver : Behaviour
{
    private NavMeshAgent? _agent;
    private PlayerController? _keys;
    private PlayerMoveController? _clicks;

    // Farther off than this the character was put there on purpose, not walked.
    private const float MaxPullBack = 1f;

    private (Vector3 Position, Quaternion Rotation, double Time)? _beforeClick;

    /// <summary>True while a clicked walk is under way.</summary>
    public bool WalkingToClick { get; private set; }

    /// <inheritdoc />
    protected override void OnWake()
    {
        _agent = GetComponent<NavMeshAgent>();
        _keys = GetComponent<PlayerController>();
        _clicks = GetComponent<PlayerMoveController>();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_agent == null || _keys == null || _clicks == null) return;
        var walking = _agent.HasPath && !Arrived(_agent);
        if (walking && KeyboardWantsControl()) walking = false;
        // An ended or interrupted walk leaves no path and no speed behind for the next one.
        if (_agent.HasPath && !walking) _agent.Warp(Transform.Position);
        WalkingToClick = walking;
        _agent.Enabled = walking;
        _keys.Enabled = !walking;
        // The click controller runs on the frame of a click, to take it, and during the walk.
        _clicks.Enabled = walking || Input.MouseWentUp(0);
        if (Input.MouseWentUp(0) && SceneObject.World is { } world) _beforeClick = (Transform.Position, Transform.Rotation, world.Time);
        if (!walking) KeepOnWalkableGround();
    }

    /// <summary>
    /// Takes back a click given at most <paramref name="withinSeconds"/> ago (the first half of a
    /// double-click): the walk it started ends and the character stands and faces as it did
    /// before it. False when there was no such click.
    /// </summary>
    public bool UndoClick(double withinSeconds)
    {
        if (_beforeClick is not { } before || SceneObject.World is not { } world || world.Time - before.Time > withinSeconds) return false;
        _beforeClick = null;
        Transform.Position = before.Position;
        Transform.Rotation = before.Rotation;
        if (_agent != null)
        {
            _agent.Warp(before.Position);
            _agent.Enabled = false;
        }
        WalkingToClick = false;
        GetComponent<Engine.Animation.Animator>()?.SetFloat("speed", 0f);
        if (_keys != null) _keys.Enabled = true;
        if (_clicks != null) _clicks.Enabled = false;
        return true;
    }

    // Last frame's step may have left the mesh; put the character back on its nearest edge.
    private void KeepOnWalkableGround()
    {
        var mesh = SceneObject.World?.GetSystem<NavigationSystem>()?.Mesh;
        var position = Transform.Position;
        if (mesh == null || mesh.IsWalkable(position)) return;
        if (mesh.SamplePosition(position, MaxPullBack, out var onMesh))
            Transform.Position = new Vector3(onMesh.X, position.Y, onMesh.Z);
    }

    private static bool Arrived(NavMeshAgent agent) =>
        agent.RemainingDistance <= agent.StoppingDistance + 0.02f && agent.Velocity.LengthSquared() < 1e-4f;

    // Raw axes: a key released a moment ago still has a smoothed value fading out.
    private static bool KeyboardWantsControl() =>
        Input.AxisRaw("Horizontal") != 0f || Input.AxisRaw("Vertical") != 0f || Input.ButtonWentDown("Jump");
}
