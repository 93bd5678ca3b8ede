/*
 * Tests path-following agents on a small baked navigation mesh: steering round obstacles, speed
 * and turn limits, unreachable targets, stopping, and refused bakes. The constructor builds the
 * same scene for every test and bakes it into _world; a test then adds an agent through Agent,
 * gives it a destination and steps the world frame by frame. Most expected numbers follow from Dt,
 * Radius and the box sizes, so a change to any of these carries over into the assertions.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scene;

namespace Tavrel.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Used for the bake and again in the assertions, so the clearance that is checked matches the
    /// one the mesh was built with.
    /// </summary>
    private const float Radius = 0.3f;
    private readonly World _world = new();
    private readonly BoxCollider _wall;

    // Ground 16 m square; a wall across the middle (x −3..3 at z = 0); a closed pen around (5, −5).
    public NavMeshAgentTests()
    {
        new SceneObject("Ground").AddComponent<GroundPlane>();
        _wall = Box("Wall", new Vector3(0, 1, 0), new Vector3(6, 2, 0.5f));
        Box("Pen N", new Vector3(5, 0.5f, -4), new Vector3(2.4f, 1, 0.2f));
        Box("Pen S", new Vector3(5, 0.5f, -6), new Vector3(2.4f, 1, 0.2f));
        Box("Pen E", new Vector3(6.1f, 0.5f, -5), new Vector3(0.2f, 1, 2.4f));
        Box("Pen W", new Vector3(3.9f, 0.5f, -5), new Vector3(0.2f, 1, 2.4f));
        // The bake comes last because it has to find the colliders already in place. The four pen
        // walls overlap at their corners, leaving the floor inside cut off from the rest.
        NavMesh.BakeInto(_world, new NavMeshBakeSettings
        {
            Min = new Vector3(-8, -1, -8),
            Max = new Vector3(8, 5, 8),
            CellSize = 0.25f,
            AgentRadius = Radius,
        });
    }

    private static BoxCollider Box(string name, Vector3 at, Vector3 size)
    {
        var box = new SceneObject(name).AddComponent<BoxCollider>(b => b.Size = size);
        box.Transform.Position = at;
        return box;
    }

    /// <summary>
    /// The object is positioned before the agent is added, so the agent starts out at its spot on
    /// the mesh.
    /// </summary>
    private NavMeshAgent Agent(Vector3 at, Action<NavMeshAgent>? init = null)
    {
        var obj = new SceneObject("Walker");
        obj.Transform.Position = at;
        return obj.AddComponent(init);
    }

    /// <summary>
    /// Length on the ground plane, so a height difference between mesh and target does not count.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void The_agent_walks_around_an_obstacle_and_stops_at_its_stopping_distance()
    {
        var agent = Agent(new Vector3(0, 0, -4), a => { a.StoppingDistance = 0.5f; a.Acceleration = 6f; });
        var goal = new Vector3(0.5f, 0, 4);
        Assert.True(agent.SetDestination(goal));
        // A straight path has just a start and an end; a third point means at least one turn.
        Assert.True(agent.Path.Count > 2, "the path must turn around the wall");

        var remaining = new List<float>();
        var previousVelocity = Vector3.Zero;
        // 900 frames are 15 s, enough to walk the detour and come to rest.
        for (var frame = 0; frame < 900; frame++)
        {
            _world.Step(Dt);
            var p = agent.Transform.Position;
            Assert.True(Vector3.Distance(_wall.ClosestPoint(p), p) >= Radius - 0.01f, $"inside the wall's margin at {p}");
            // Speeding up, turning and braking all stay within the acceleration; the last
            // step that lands on the stop may take away up to twice that.
            Assert.True((agent.Velocity - previousVelocity).Length() <= 2f * agent.Acceleration * Dt + 1e-4f, $"frame {frame}: {previousVelocity} -> {agent.Velocity} at {p}");
            previousVelocity = agent.Velocity;
            remaining.Add(agent.RemainingDistance);
        }

        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.InRange(Flat(agent.Transform.Position - goal), 0.4f, 0.501f);
        Assert.InRange(agent.RemainingDistance, 0.4f, 0.501f);
        // The straight line is about 8.02 m long, so a first reading above 8.5 shows that the
        // distance is measured along the path round the wall.
        Assert.True(remaining[0] > 8.5f);
        for (var i = 1; i < remaining.Count; i++)
            Assert.True(remaining[i] <= remaining[i - 1] + 0.02f, $"remaining distance grew at frame {i}");
    }

    [Fact]
    public void The_agent_speeds_up_at_its_acceleration_and_turns_at_its_angular_speed()
    {
        var agent = Agent(new Vector3(-6, 0, 5), a => { a.Acceleration = 2f; a.Speed = 3f; a.AngularSpeed = 90f; });
        agent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        agent.SetDestination(new Vector3(7, 0, 5));
        var speeds = new List<float>();
        var headings = new List<float>();

        for (var frame = 0; frame < 180; frame++)
        {
            _world.Step(Dt);
            speeds.Add(agent.Velocity.Length());
            var f = agent.Transform.Forward;
            // The heading is measured from +Z towards +X, so facing +X reads as 90°.
            headings.Add(MathF.Atan2(f.X, f.Z) * 180f / MathF.PI);
        }

        // Index 29 is the state after 30 frames, or 0.5 s: 2 m/s² x 0.5 s = 1 m/s. The top speed
        // of 3 is reached after 1.5 s, and at 3 s the agent has covered about 6.75 m of 13, too
        // early to brake.
        Assert.Equal(1f, speeds[29], 2);
        Assert.Equal(2f, speeds[59], 2);
        Assert.Equal(3f, speeds[179], 3);
        for (var i = 1; i < headings.Count; i++)
        {
            // The remainder folds the difference into -180° to 180°: going from 179° to -179°
            // counts as a turn of 2°, not 358°.
            var turn = MathF.Abs(MathF.IEEERemainder(headings[i] - headings[i - 1], 360f));
            Assert.True(turn <= 90f * Dt + 1e-3f, $"turned {turn}° in one frame");
        }
        // Facing −Z at first, it ends facing its motion along +X.
        Assert.Equal(90f, headings[^1], 1);
        Assert.True(Vector3.Dot(agent.DesiredVelocity, Vector3.UnitX) > 2.9f);
    }

    /// <summary>
    /// The names are also the labels of the switch in the test, so a renamed case would fall
    /// through to the pen's check.
    /// </summary>
    public static TheoryData<string, Vector3> Unreachable => new()
    {
        { "inside the wall", new Vector3(0, 0, 0) },
        { "past the edge of the ground", new Vector3(20, 0, 4) },
        { "inside the closed pen", new Vector3(5, 0, -5) },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_destination_out_of_reach_becomes_the_nearest_reachable_point(string where, Vector3 target)
    {
        var agent = Agent(new Vector3(-5, 0, 5));

        // An unreachable target is still accepted; Destination then holds the substitute point,
        // which is read before walking and compared with where the agent ends up.
        Assert.True(agent.SetDestination(target), where);
        var destination = agent.Destination;

        for (var frame = 0; frame < 900; frame++) _world.Step(Dt);

        Assert.True(Flat(agent.Transform.Position - destination) < 0.01f, $"stopped at {agent.Transform.Position}, heading for {destination}");
        var mesh = _world.GetSystem<NavigationSystem>()!.Mesh!;
        Assert.True(mesh.IsWalkable(destination));
        switch (where)
        {
            case "inside the wall":
                // The target is the wall's centre, so the nearest free point is half the thickness
                // plus the radius away, 0.25 + 0.3 = 0.55 m; the extra 0.2 allows for the cell
                // grid.
                Assert.InRange(Flat(destination - target), Radius, 0.25f + Radius + 0.2f);
                break;
            case "past the edge of the ground":
                // The mesh ends at x = 8, and the lower bound allows for a margin of one radius. Z
                // stays at the target's 4, since only X is out of range.
                Assert.InRange(destination.X, 7.7f, 8f);
                Assert.Equal(4f, destination.Z, 1);
                break;
            // Floor inside the pen lies at most about 1 m from its middle once the radius is taken
            // off, so the lower bound of 1.3 rules out a point in there.
            default:
                // Outside the pen's walls, as close to its middle as the outside allows.
                Assert.InRange(Flat(destination - target), 1.3f, 1.8f);
                break;
        }
    }

    [Fact]
    public void Reset_stop_a_broken_destination_and_a_missing_mesh_leave_the_agent_braking_in_place()
    {
        var agent = Agent(new Vector3(-6, 0, 5), a => a.Acceleration = 4f);
        agent.SetDestination(new Vector3(6, 0, 5));
        for (var frame = 0; frame < 60; frame++) _world.Step(Dt);
        var cruising = agent.Velocity.Length();

        agent.IsStopped = true;
        _world.Step(Dt);
        // One frame of braking takes off 4/60, about 0.067 m/s: stopping slows the agent down at
        // its acceleration and keeps the path, which only ResetPath drops.
        Assert.Equal(cruising - 4f * Dt, agent.Velocity.Length(), 3);
        Assert.True(agent.HasPath);
        agent.ResetPath();
        for (var frame = 0; frame < 60; frame++) _world.Step(Dt);

        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // A destination that is not a number is refused while the mesh is still there; the mesh is
        // removed afterwards, so each refusal has its own cause.
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 1)));
        _world.GetSystem<NavigationSystem>()!.Mesh = null;
        Assert.False(agent.SetDestination(new Vector3(0, 0, -4)));
    }

    [Fact]
    public void An_animator_shows_the_agents_walk_without_moving_the_object_itself()
    {
        var controller = new AnimatorController();
        // In the 30 frames below, a root speed of 1.5 would carry the object 0.75 m if the
        // animator applied it; the agent has no destination, so the position must stay exactly the
        // same.
        controller.AddState("Walk", new AnimationClip { Length = 1f, Loop = true, RootSpeed = 1.5f });
        var agent = Agent(new Vector3(-6, 0, 5));
        agent.SceneObject.AddComponent<Animator>(a => a.Controller = controller);

        for (var frame = 0; frame < 30; frame++) _world.Step(Dt);

        Assert.Equal(new Vector3(-6, 0, 5), agent.Transform.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(0.001f)]
    public void A_bake_with_no_cell_size_or_too_many_cells_is_refused(float cellSize)
    {
        // With a cell of 0.001 the 200 m square would need 200,000 cells a side, 40 billion in
        // all; zero and -1 are refused for not being positive, with a different message.
        var settings = new NavMeshBakeSettings { CellSize = cellSize, Min = new Vector3(-100, -1, -100), Max = new Vector3(100, 5, 100) };

        var refused = Assert.Throws<ArgumentOutOfRangeException>(() => NavMesh.Bake(_world, settings));
        Assert.Contains(cellSize > 0 ? "too large" : "positive size", refused.Message);
    }
}
