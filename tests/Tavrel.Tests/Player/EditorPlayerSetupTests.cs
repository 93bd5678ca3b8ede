using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Input;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Scene;
using Tavrel.Content.Animation;
using Tavrel.Tests.Config;
using Tavrel.Tests.Loading;

namespace Tavrel.Tests.Player;

/// <summary>The editor's movement set-up on a small stage (<see cref="EditorStage"/>).</summary>
public class EditorPlayerSetupTests
{
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void The_shown_character_walks_under_the_keys_and_the_camera_keeps_its_head_framed()
    {
        using var s = new EditorStage();
        Assert.NotNull(s.Character().GetComponent<PlayerController>());
        Assert.NotNull(s.parts.Ground!.Baked);
        s.Step();
        var cameraRotation = s.camera.Transform.Rotation;
        s.input.Hold(Key.D);
        s.Step();
        // The follow camera takes the camera at the offset it has when the walk begins.
        var offset = s.camera.Transform.Position - s.manager.Config!.GetHead()!.Position;
        s.Steps(119);
        // D turns the character to the camera's right (+X, the camera looks down −Z) and its walk carries it there.
        Assert.True(Vector3.Distance(Vector3.UnitX, s.Character().Transform.Forward) < 1e-3f, $"facing {s.Character().Transform.Forward}");
        Assert.True(Vector3.Dot(s.camera.Transform.Right, s.Character().Transform.Forward) > 0.99f);
        // The axis ramps up over a few frames: below half it walks on without turning yet.
        Assert.True(s.Position.X > 1f && MathF.Abs(s.Position.Z) < 0.1f, $"walked to {s.Position}");
        Assert.True(Vector3.Distance(s.manager.Config!.GetHead()!.Position + offset, s.camera.Transform.Position) < 0.01f);
        Assert.Equal(cameraRotation, s.camera.Transform.Rotation);
    }

    [Fact]
    public void A_click_walks_the_character_there_on_the_stage_and_a_key_takes_it_back()
    {
        using var s = new EditorStage();
        var goal = new Vector3(1.5f, 0, 1f);
        s.Click(goal);
        s.Step();
        var handOver = s.Character().GetComponent<PlayerControlHandOver>()!;
        Assert.True(handOver.WalkingToClick);
        s.Steps(400);
        Assert.True(Flat(s.Position, goal) < 0.25f, $"ended at {s.Position}");
        Assert.False(handOver.WalkingToClick);
        Assert.Equal(0f, s.Character().GetComponent<Animator>()!.GetFloat("speed"), 3);

        // A new walk, cut short by a key: the agent lets go and the keyboard drives again.
        s.Click(new Vector3(-3f, 0, -2f));
        s.Steps(30);
        Assert.True(handOver.WalkingToClick);
        s.input.Hold(Key.W);
        s.Step();
        Assert.False(handOver.WalkingToClick);
        Assert.False(s.Character().GetComponent<NavMeshAgent>()!.HasPath);
        var at = s.Position;
        s.Steps(60);
        Assert.True(Flat(s.Position, at) > 0.3f, "the keys did not walk the character after the click walk");
    }

    [Fact]
    public void A_click_beyond_the_stage_stops_the_walk_at_its_edge()
    {
        using var s = new EditorStage();
        s.Click(new Vector3(0, 0, -30f));
        s.Steps(900);
        var reach = Flat(s.Position, Vector3.Zero);
        Assert.InRange(reach, EditorPlayerSetup.WalkableRadius - 0.5f, EditorPlayerSetup.WalkableRadius + 0.01f);
    }

    [Fact]
    public void Walking_on_under_the_keys_ends_at_the_stage_s_edge()
    {
        using var s = new EditorStage();
        s.input.Hold(Key.W);
        s.Steps(600);
        var reach = Flat(s.Position, Vector3.Zero);
        Assert.InRange(reach, EditorPlayerSetup.WalkableRadius - 0.5f, EditorPlayerSetup.WalkableRadius + 0.1f);
        // Turned round, it walks back in freely.
        s.input.Release(Key.W);
        s.input.Hold(Key.S);
        s.Steps(120);
        Assert.True(Flat(s.Position, Vector3.Zero) < reach - 1f);
    }

    [Fact]
    public void A_switched_to_character_is_equipped_too_and_the_camera_takes_its_head()
    {
        using var s = new EditorStage();
        s.manager.OnNextCharacter();
        s.Steps(2);
        Assert.Equal("Character elf", s.Character().Name);
        Assert.NotNull(s.Character().GetComponent<PlayerMoveController>());
        Assert.Same(s.manager.Config!.GetHead(), s.parts.Camera!.target);
    }
}
