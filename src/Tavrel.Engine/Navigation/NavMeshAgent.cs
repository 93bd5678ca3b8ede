using System.Numerics;
using Engine.Scene;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the world's <see cref="NavMesh"/>: finds a path to a destination,
/// steers along it, speeds up and brakes within <see cref="Acceleration"/>, turns towards
/// its motion at <see cref="AngularSpeed"/>, and moves the transform once per frame. It
/// never steps onto a blocked cell: a move that would is cut back to a slide along the edge.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private readonly List<Vector3> _corners = new();
    private int _corner;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Largest change of velocity in metres per second per second, speeding up or braking.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Fastest turn in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>How far before the destination the agent stops.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Whether the agent slows down to stop at the end of its path (else it runs into the stop).</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Whether the agent turns its object towards its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Whether the agent writes its object's position.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>When set, the agent brakes to a halt but keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The point the agent is heading for: the one asked for, or the nearest reachable point to it.</summary>
    public Vector3 Destination
    {
        get => _corners.Count > 0 ? _corners[^1] : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Whether the agent has a path.</summary>
    public bool HasPath => _corners.Count > 0;

    /// <summary>The path's corners, from where it started to the destination.</summary>
    public IReadOnlyList<Vector3> Path => _corners;

    /// <summary>Distance left along the path (0 without one).</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>The velocity the agent would like to have now: towards its next corner at the speed it can still brake from.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>The agent's actual velocity.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Plans a path to a point. Returns false when there is no mesh or no walkable cell; an
    /// unreachable point is replaced by the nearest one that can be reached.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var mesh = SceneObject.World?.GetSystem<NavigationSystem>()?.Mesh;
        if (mesh == null || !mesh.CalculatePath(Transform.Position, target, _corners))
        {
            ResetPath();
            return false;
        }
        _corner = Math.Min(1, _corners.Count - 1);
        RemainingDistance = Remaining(Transform.Position);
        return true;
    }

    /// <summary>Drops the path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _corner = 0;
        RemainingDistance = 0f;
    }

    /// <summary>Puts the agent at a point at once, without a path or speed.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
        Transform.Position = position;
    }

    /// <summary>One frame of steering and moving (called by <see cref="NavigationSystem"/>).</summary>
    internal void Move(float dt, NavMesh? mesh)
    {
        if (dt <= 0f) return;
        var position = Transform.Position;
        if (mesh != null && HasPath) AdvanceCorner(position, mesh);
        RemainingDistance = HasPath ? Remaining(position) : 0f;
        DesiredVelocity = IsStopped ? Vector3.Zero : Desire(position);
        Velocity = Accelerate(Velocity, DesiredVelocity, Acceleration * dt);
        var next = position + Velocity * dt;
        var arrived = ClampToStop(position, ref next, dt);
        if (mesh != null)
        {
            next = KeepOnMesh(mesh, position, next);
            Velocity = Flat(next - position) / dt;
            next.Y = mesh.HeightAt(next);
        }
        if (UpdatePosition) Transform.Position = next;
        if (UpdateRotation) Turn(dt);
        if (arrived) Velocity = Vector3.Zero;
    }

    // On the last leg, a slow step that would carry the agent past its stopping point ends
    // on it. Only slow ones: stopping dead from a speed braking could not take away in a
    // frame or two would break the acceleration limit, so a fast arrival (after a shortcut
    // cut the path) brakes on past the point instead.
    private bool ClampToStop(Vector3 position, ref Vector3 next, float dt)
    {
        if (!HasPath || _corner != _corners.Count - 1 || IsStopped) return false;
        if (Flat(Velocity).Length() > 2f * Acceleration * dt) return false;
        var toStop = Flat(_corners[_corner] - position).Length() - StoppingDistance;
        var step = Flat(next - position);
        var stepLength = step.Length();
        if (toStop <= 0f || stepLength < 1e-9f || stepLength < toStop) return false;
        next = position + step * (toStop / stepLength);
        return true;
    }

    // Moves on to the next corner once it is reached or the one after is in straight sight.
    private void AdvanceCorner(Vector3 position, NavMesh mesh)
    {
        while (_corner < _corners.Count - 1
               && (Flat(_corners[_corner] - position).Length() < 0.05f || mesh.IsLineWalkable(position, _corners[_corner + 1])))
            _corner++;
    }

    private float Remaining(Vector3 position)
    {
        if (_corners.Count == 0) return 0f;
        var total = Flat(_corners[_corner] - position).Length();
        for (var i = _corner; i < _corners.Count - 1; i++) total += Flat(_corners[i + 1] - _corners[i]).Length();
        return total;
    }

    private Vector3 Desire(Vector3 position)
    {
        if (!HasPath) return Vector3.Zero;
        var left = RemainingDistance - StoppingDistance;
        if (left <= 1e-3f) return Vector3.Zero;
        var toCorner = Flat(_corners[_corner] - position);
        if (toCorner.LengthSquared() < 1e-10f) return Vector3.Zero;
        var speed = Speed;
        // The speed from which braking at full rate ends exactly at the stop.
        if (AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * left));
        return Vector3.Normalize(toCorner) * speed;
    }

    private static Vector3 Accelerate(Vector3 velocity, Vector3 desired, float maxChange)
    {
        var change = desired - velocity;
        var length = change.Length();
        if (length > maxChange && length > 0f) change *= maxChange / length;
        return velocity + change;
    }

    // A step that would leave the walkable cells slides along whichever axis still can.
    private static Vector3 KeepOnMesh(NavMesh mesh, Vector3 from, Vector3 to)
    {
        if (!mesh.IsWalkable(from) || mesh.IsLineWalkable(from, to)) return to;
        var alongX = new Vector3(to.X, from.Y, from.Z);
        if (mesh.IsLineWalkable(from, alongX)) return alongX;
        var alongZ = new Vector3(from.X, from.Y, to.Z);
        return mesh.IsLineWalkable(from, alongZ) ? alongZ : from;
    }

    private void Turn(float dt)
    {
        var v = Flat(Velocity);
        if (v.LengthSquared() < 1e-4f) return;
        var forward = Flat(Transform.Forward);
        var current = forward.LengthSquared() > 1e-8f ? MathF.Atan2(forward.X, forward.Z) : 0f;
        var target = MathF.Atan2(v.X, v.Z);
        var delta = MathF.IEEERemainder(target - current, 2f * MathF.PI);
        var maxTurn = AngularSpeed * MathF.PI / 180f * dt;
        var yaw = current + Math.Clamp(delta, -maxTurn, maxTurn);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <inheritdoc />
    protected internal override void OnEnabled() => SceneObject.World?.GetOrAddSystem<NavigationSystem>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisabled() => SceneObject.World?.GetSystem<NavigationSystem>()?.Remove(this);

    /// <inheritdoc />
    protected internal override void OnDestroyed() => SceneObject.World?.GetSystem<NavigationSystem>()?.Remove(this);

    /// <inheritdoc />
    protected internal override void OnCloned(Component original)
    {
        // A copy starts without the original's path.
        ResetPath();
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
    }
}
