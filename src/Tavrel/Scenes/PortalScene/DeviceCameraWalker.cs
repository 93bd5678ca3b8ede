using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Tavrel;

/// <summary>
/// The desktop stand-in for a handheld device's camera: W/S or the up and down arrows walk
/// forwards and back, A/D or left and right step sideways, Q/E turn, and dragging with a
/// mouse button held looks around. The camera keeps its eye height and stays in the room or
/// in the other world's meadow; it passes from one to the other only through the doorway.
/// </summary>
public sealed class DeviceCameraWalker : Behaviour
{
    /// <summary>An axis-aligned box, for the room's walkable floor.</summary>
    public readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        /// <summary>True when a point's x and z lie within the box.</summary>
        public bool HoldsFloorPoint(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Z && p.Z <= Max.Z;
    }

    /// <summary>Walking speed in metres per second.</summary>
    public float walkSpeed = 1.6f;

    /// <summary>Turning speed of Q/E in degrees per second.</summary>
    public float turnSpeed = 90f;

    /// <summary>Degrees of turn per pixel of mouse drag.</summary>
    public float mouseDegreesPerPixel = 0.25f;

    /// <summary>Where the camera may stand in the room.</summary>
    public Box room;

    /// <summary>Half the width of the passage through the doorway (the opening less a margin).</summary>
    public float doorwayHalfWidth = 0.5f;

    /// <summary>How far from the doorway the camera may roam in the other world (z &gt; 0).</summary>
    public float otherWorldRadius = 30f;

    /// <summary>How far either side of the doorway's plane the passage reaches.</summary>
    public float passageDepth = 0.35f;

    private float _yaw;
    private float _pitch;
    private Vector2? _dragFrom;

    /// <summary>Turns the camera to a heading (degrees, 0 looks along +Z, positive to the left) and a pitch (degrees, down positive).</summary>
    public void Face(float yawDegrees, float pitchDegrees = 0f)
    {
        _yaw = yawDegrees;
        _pitch = Math.Clamp(pitchDegrees, -70f, 70f);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathF.PI / 180f)
                             * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _pitch * MathF.PI / 180f);
    }

    /// <summary>Moves the camera by a step on the floor, as far as the walls and the doorway let it.</summary>
    public void Walk(Vector3 step)
    {
        var from = Transform.Position;
        foreach (var candidate in new[] { from + step, from + step with { Z = 0 }, from + step with { X = 0 } })
        {
            if (!CanStand(candidate)) continue;
            Transform.Position = candidate;
            return;
        }
    }

    /// <summary>True where the camera may stand: in the room, in the passage through the doorway, or in the meadow.</summary>
    public bool CanStand(Vector3 p)
    {
        if (room.HoldsFloorPoint(p)) return true;
        if (MathF.Abs(p.Z) <= passageDepth) return MathF.Abs(p.X) <= doorwayHalfWidth;
        return p.Z > 0 && new Vector2(p.X, p.Z).Length() <= otherWorldRadius;
    }

    /// <inheritdoc />
    protected override void OnStart() => Face(EulerFromForward(Transform.Forward));

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var dt = SceneObject.World?.DeltaTime ?? 0f;
        var turn = (Input.KeyHeld(Key.E) ? 1f : 0f) - (Input.KeyHeld(Key.Q) ? 1f : 0f);
        // A positive yaw turns to the left (the camera's right is −X), so E and dragging
        // to the right take it down.
        var yaw = _yaw - turn * turnSpeed * dt;
        var pitch = _pitch;
        var dragging = Input.MouseHeld(0) || Input.MouseHeld(1);
        if (dragging && _dragFrom is { } last)
        {
            var moved = Input.MousePosition - last;
            yaw -= moved.X * mouseDegreesPerPixel;
            pitch += moved.Y * mouseDegreesPerPixel;
        }
        _dragFrom = dragging ? Input.MousePosition : null;
        if (yaw != _yaw || pitch != _pitch) Face(yaw, pitch);

        // Walking stays level whatever the pitch.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathF.PI / 180f);
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        var right = Vector3.Transform(-Vector3.UnitX, heading);
        var step = forward * Input.Axis("Vertical") + right * Input.Axis("Horizontal");
        if (step.LengthSquared() > 1f) step = Vector3.Normalize(step);
        if (step != Vector3.Zero) Walk(step * walkSpeed * dt);
    }

    private static float EulerFromForward(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
}
