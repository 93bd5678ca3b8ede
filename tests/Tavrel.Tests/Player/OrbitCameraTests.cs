/*
 * Runs the orbit camera on the editor's stage with scripted pointer, wheel and keys, beside the
 * follow camera and the click walk. While the character stands, the orbit camera drives the view
 * and the follow camera is disabled; when a key walk begins the follow camera takes over, and it
 * gives the view back after the character stops. The other tests separate clicks from drags and
 * check character changes, double clicks, the framing keys and the zoom limits. Each test steps
 * the stage once before it reads a starting pose or rotation.
 */
using System.Numerics;
using Engine.Input;
using Engine.Navigation;

namespace Tavrel.Tests.Player;

/// <summary>
/// The orbit camera on the editor's stage: drags and the wheel move it, a plain click still
/// walks the character, and it shares the camera with the follow camera without a jump.
/// </summary>
public class OrbitCameraTests
{
    /// <summary>
    /// Distance on the ground plane only; height is left out.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void Orbit_then_walk_then_stop_hands_the_camera_over_both_ways_without_a_jump()
    {
        using var s = new EditorStage();
        var orbit = s.parts.Orbit!;
        var follow = s.parts.Camera!;
        // Fetched once, which holds because this test does not switch characters.
        var head = s.manager.Config!.GetHead()!;
        s.Step();
        var startYaw = orbit.Pose.Yaw;
        var standing = s.Position;

        s.Drag(new Vector2(900, 400), new Vector2(1060, 380));
        Assert.True(MathF.Abs(orbit.Pose.Yaw - startYaw) > 0.5f, $"the drag turned the view by {orbit.Pose.Yaw - startYaw} rad");
        Assert.False(s.Character().GetComponent<NavMeshAgent>()!.HasPath, "the drag's release walked the character");
        Assert.True(Flat(s.Position, standing) < 1e-3f);
        Assert.False(orbit.Following);
        Assert.False(follow.Enabled);

        // Every frame from here on: the camera moves only as far as the head does.
        var worstStep = 0f;
        // Steps once and measures how much farther the camera moved than the head. If both move
        // 0.02 m the excess is 0, so ordinary walking does not count as a jump. The rotation is
        // checked in each frame, the worst excess once at the end.
        void Frame()
        {
            var (camera, rotation, at) = (s.camera.Transform.Position, s.camera.Transform.Rotation, head.Position);
            s.Step();
            var jump = Vector3.Distance(s.camera.Transform.Position, camera) - Vector3.Distance(head.Position, at);
            worstStep = MathF.Max(worstStep, jump);
            Assert.True(Quaternion.Dot(rotation, s.camera.Transform.Rotation) > 0.99999f, "the camera turned during the hand-over");
        }

        s.input.Hold(Key.W);
        Frame();
        Assert.True(orbit.Following);
        Assert.True(follow.Enabled);
        // Taken after the first walking frame, when the follow camera has the view, and compared
        // again after ninety more.
        var offset = s.camera.Transform.Position - head.Position;
        for (var i = 0; i < 90; i++) Frame();
        Assert.True(Flat(s.Position, standing) > 0.5f, "the keys did not walk the character");
        Assert.True(Vector3.Distance(s.camera.Transform.Position - head.Position, offset) < 0.01f, "the follow camera changed its offset");

        s.input.Release(Key.W);
        // The hand-back may come some frames after the key is released, so the loop waits for it,
        // at most 90 frames.
        for (var i = 0; i < 90 && orbit.Following; i++) Frame();
        Assert.False(orbit.Following);
        Assert.False(follow.Enabled);
        // Further frames after the hand-back, to catch a jump that comes late.
        for (var i = 0; i < 10; i++) Frame();
        Assert.True(worstStep < 1e-4f, $"the camera jumped by {worstStep} m beyond the head's own movement");

        // Taken back from where it stood: the next drag circles the character where it is now.
        var before = s.camera.Transform.Position;
        s.Drag(new Vector2(700, 300), new Vector2(640, 300));
        Assert.NotEqual(before, s.camera.Transform.Position);
        // The pivot must have moved along with the walk; one left at the starting place would be
        // more than 0.2 m away, as the character has walked over 0.5 m.
        Assert.True(Flat(orbit.Pose.Pivot, s.Position) < 0.2f, $"circling {orbit.Pose.Pivot}, the character stands at {s.Position}");
    }

    [Fact]
    public void A_click_without_a_drag_still_walks_the_character_and_a_middle_drag_orbits_too()
    {
        using var s = new EditorStage();
        s.Step();
        var yaw = s.parts.Orbit!.Pose.Yaw;
        // The same kind of drag with button 2 in place of the default button 0.
        s.Drag(new Vector2(900, 400), new Vector2(800, 400), button: 2);
        Assert.True(MathF.Abs(s.parts.Orbit.Pose.Yaw - yaw) > 0.3f);

        // A press that wanders less than the drag threshold is a click.
        s.Step();
        var ground = s.camera.WorldToScreenPoint(new Vector3(1f, 0, 1f));
        // Three pixels in all, spread over two moves.
        s.Drag(new Vector2(ground.X, ground.Y), new Vector2(ground.X + 3, ground.Y), moves: 2);
        Assert.True(s.Character().GetComponent<PlayerControlHandOver>()!.WalkingToClick);
    }

    [Fact]
    public void A_drag_whose_moves_and_release_come_in_one_frame_walks_nothing_and_turns_the_view()
    {
        using var s = new EditorStage();
        s.Step();
        var yaw = s.parts.Orbit!.Pose.Yaw;
        var ground = s.camera.WorldToScreenPoint(new Vector3(1f, 0, 1f));
        var from = new Vector2(ground.X, ground.Y);
        // The second queued action both moves the pointer and lets go, so there is no frame with
        // the button held away from where it was pressed. The 120 pixels between press and release
        // must still be recognised as a drag.
        s.input.Then(i => { i.MousePosition = from; i.HoldMouse(0); }).Then(i => { i.MousePosition = from + new Vector2(120, 0); i.ReleaseMouse(0); });
        s.Steps(4);
        Assert.False(s.Character().GetComponent<PlayerControlHandOver>()!.WalkingToClick, "the release walked the character");
        Assert.True(MathF.Abs(s.parts.Orbit.Pose.Yaw - yaw) > 0.3f);
    }

    [Fact]
    public void Another_character_is_seen_as_the_last_one_was_round_its_head_a_face_close_up_included()
    {
        using var s = new EditorStage();
        s.Step();
        s.input.Tap(Key.F);
        // Lets the move to the face finish, so that the offset and rotation below come from a view
        // at rest.
        s.Steps(40);
        var offset = s.camera.Transform.Position - s.manager.Config!.GetHead()!.Position;
        var rotation = s.camera.Transform.Rotation;
        // The next character stands elsewhere, so its head is elsewhere too.
        s.manager.Configs[1].GetCharacter()!.Transform.Position = new Vector3(0.4f, 0, 0.2f);
        s.manager.OnNextCharacter();
        s.Steps(40);
        Assert.Equal("Character elf", s.Character().Name);
        Assert.True(Vector3.Distance(s.manager.Config!.GetHead()!.Position + offset, s.camera.Transform.Position) < 0.02f,
            $"the camera stands at {s.camera.Transform.Position}, the new head at {s.manager.Config.GetHead()!.Position}");
        // Compared exactly: the change of character carries the view along and must not turn it.
        Assert.Equal(rotation, s.camera.Transform.Rotation);
    }

    [Fact]
    public void A_double_click_frames_the_whole_character_and_takes_back_the_walk_its_first_click_began()
    {
        using var s = new EditorStage();
        s.Step();
        var home = s.parts.Orbit!.Pose;
        s.Drag(new Vector2(900, 400), new Vector2(700, 300));
        var standing = s.Position;
        var facing = s.Character().Transform.Rotation;
        var ground = s.camera.WorldToScreenPoint(new Vector3(1.5f, 0, 1.5f));
        var at = new Vector2(ground.X, ground.Y);
        // The empty action between the clicks keeps them apart as two presses at the same point.
        // The first begins a walk, which the second has to undo.
        s.input.ThenClick(at).Then(_ => { }).ThenClick(at);
        s.Steps(5);
        // After five frames the framing move must still be under way, which shows that the view
        // glides there instead of jumping.
        Assert.True(s.parts.Orbit.Moving);
        s.Steps(60);
        Assert.False(s.parts.Orbit.Moving);
        Assert.True(Flat(s.Position, standing) < 1e-3f, $"the character walked to {s.Position}");
        // The facing is checked as well as the place, because a walk that has begun can already
        // have turned the character.
        Assert.Equal(facing, s.Character().Transform.Rotation);
        Assert.False(s.Character().GetComponent<NavMeshAgent>()!.HasPath);
        Assert.True(Vector3.Distance(home.Position, s.camera.Transform.Position) < 0.02f, $"framed from {s.camera.Transform.Position}, home is {home.Position}");
    }

    [Fact]
    public void Home_frames_the_front_again_F_looks_at_the_face_and_the_wheel_stays_within_its_limits()
    {
        using var s = new EditorStage();
        s.Step();
        var orbit = s.parts.Orbit!;
        var home = orbit.Pose;
        s.Drag(new Vector2(900, 400), new Vector2(600, 250));

        s.input.Tap(Key.F);
        s.Steps(40);
        var head = s.manager.Config!.GetHead()!.Position;
        // The camera has to look against the character's own forward direction; -0.98 allows about
        // 11 degrees off.
        Assert.True(Vector3.Dot(s.camera.Transform.Forward, s.Character().Transform.Forward) < -0.98f, "F did not look at the face");
        Assert.True(Vector3.Distance(orbit.Pose.Pivot, head) < 0.2f, $"F looks at {orbit.Pose.Pivot}, the head is at {head}");
        Assert.True(orbit.Pose.Distance < home.Distance / 2);

        // More wheel steps than the range needs, so that the distance runs into its lower limit.
        // The way back out gets twice as many, as it has to cross the full range.
        for (var i = 0; i < 40; i++)
        {
            s.input.Scroll(1);
            s.Step();
        }
        Assert.Equal(orbit.minDistance, orbit.Pose.Distance, 3);
        for (var i = 0; i < 80; i++)
        {
            s.input.Scroll(-1);
            s.Step();
        }
        Assert.Equal(orbit.maxDistance, orbit.Pose.Distance, 3);

        s.input.Tap(Key.Home);
        s.Steps(40);
        Assert.True(Vector3.Distance(home.Position, s.camera.Transform.Position) < 0.02f);
        // A dot product above 0.9999 means the two rotations differ by less than about 1.7
        // degrees.
        Assert.True(Quaternion.Dot(home.Rotation, s.camera.Transform.Rotation) > 0.9999f);
    }
}
