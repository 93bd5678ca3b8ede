/*
 * Checks click-to-move: a click on the ground becomes a nav mesh destination, the agent walks
 * there, and the controller sets its acceleration and the animator's speed. Tests turn a ground
 * point into a screen point with the rig's camera and click it, so picking runs through the same
 * projection both ways. They then step frames and read the agent and the character. The camera
 * must therefore be in its final place before a screen point is computed.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.Tests.Player;

public class PlayerMoveControllerTests
{
    /// <summary>
    /// The extra setup runs last, after the agent and controller are added, so it can fetch and
    /// change them. It still runs inside the scene load, and one frame passes before the test gets
    /// the rig.
    /// </summary>
    private static (PlayerRig Rig, NavMeshAgent Agent, PlayerMoveController Controller) Make(Action<SceneObject>? more = null)
    {
        NavMeshAgent agent = null!;
        PlayerMoveController controller = null!;
        var rig = new PlayerRig(0f, c =>
        {
            agent = c.AddComponent<NavMeshAgent>();
            controller = c.AddComponent<PlayerMoveController>();
            more?.Invoke(c);
        });
        rig.Step();
        return (rig, agent, controller);
    }

    /// <summary>
    /// Distance on the ground plane; height is ignored, so an offset between the character's origin
    /// and the ground does not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void A_click_on_the_ground_walks_the_character_there_and_it_stops()
    {
        var (rig, agent, _) = Make();
        var goal = new Vector3(3, 0, 2);
        rig.Click(rig.ScreenPointOf(goal));
        Assert.True(agent.HasPath);
        Assert.True(Flat(agent.Destination, goal) < 0.2f, $"destination {agent.Destination}");
        rig.Steps(600);
        Assert.True(Flat(rig.character.Transform.Position, goal) < 0.2f, $"ended at {rig.character.Transform.Position}");
        Assert.Equal(0f, rig.Speed, 3);
    }

    [Fact]
    public void A_click_whose_ray_hits_nothing_within_reach_leaves_the_destination()
    {
        var (rig, agent, _) = Make();
        // A valid click first, so that there is a real destination for the later clicks to leave
        // alone.
        var goal = new Vector3(-2, 0, 1);
        rig.Click(rig.ScreenPointOf(goal));
        var before = agent.Destination;
        // Above the horizon, and on ground further than 256 units along the ray.
        rig.camera.Transform.LookAt(new Vector3(0, 12, 0));
        rig.Click(new Vector2(640, 5));
        Assert.Equal(before, agent.Destination);
        rig.camera.Transform.Position = new Vector3(0, 200, -200);
        rig.camera.Transform.LookAt(Vector3.Zero);
        // The camera is about 286 units from this point (4 across, 200 down, 204 forward), beyond
        // the 256 limit.
        rig.Click(rig.ScreenPointOf(new Vector3(4, 0, 4)));
        Assert.Equal(before, agent.Destination);
    }

    [Fact]
    public void The_agent_accelerates_at_20_until_within_4_units_then_at_60()
    {
        var (rig, agent, _) = Make();
        rig.Click(rig.ScreenPointOf(new Vector3(0, 0, 8)));
        var seen = new List<(float Remaining, float Acceleration)>();
        for (var i = 0; i < 600 && agent.RemainingDistance > 0.01f; i++)
        {
            rig.Step();
            seen.Add((agent.RemainingDistance, agent.Acceleration));
        }
        // The controller reads the distance left after the previous frame's move.
        for (var i = 1; i < seen.Count; i++)
            Assert.Equal(seen[i - 1].Remaining < 4f ? 60f : 20f, seen[i].Acceleration);
        // Both rates must turn up; otherwise the loop above could pass with one case untested, or
        // with no samples at all.
        Assert.Contains(seen, s => s.Acceleration == 20f);
        Assert.Contains(seen, s => s.Acceleration == 60f);
    }

    [Theory]
    [InlineData(0f, 1f)]      // walking forwards: the whole desired velocity
    [InlineData(180f, 1f)]    // walking backwards: still a positive speed
    [InlineData(90f, 0f)]     // sideways: nothing along the facing
    public void The_speed_is_the_desired_velocity_along_the_facing(float facing, float share)
    {
        // Otherwise the agent would turn the character towards its path and undo the facing set
        // below.
        var (rig, agent, _) = Make(c => c.GetComponent<NavMeshAgent>()!.UpdateRotation = false);
        rig.character.Transform.Rotation = EulerMath.FromEuler(new Vector3(0, facing, 0));
        rig.Click(rig.ScreenPointOf(new Vector3(0, 0, 6)));
        rig.Steps(10);
        var desired = agent.DesiredVelocity.Length();
        // Guards the sideways row: an agent standing still would also give a speed of 0.
        Assert.True(desired > 0.5f);
        rig.Step();
        // The velocity is read again because it may have changed in the last step. The share is
        // the size of the cosine of the facing: 1 at 0 and 180 degrees, 0 at 90.
        Assert.Equal(share * agent.DesiredVelocity.Length(), rig.Speed, 3);
    }

    [Fact]
    public void A_click_on_a_control_does_not_move_the_character()
    {
        // The canvas and button are objects of their own, so the character passed in is not
        // needed.
        var (rig, agent, _) = Make(_ =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            // A button over the whole screen: its rectangle fills the canvas.
            var button = new SceneObject("Button");
            button.Transform.SetParent(canvas.Transform);
            button.AddComponent<Button>();
        });
        rig.Click(rig.ScreenPointOf(new Vector3(3, 0, 3)));
        Assert.False(agent.HasPath);
    }
}
