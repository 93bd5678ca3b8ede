/*
 * Checks the orbit camera's calculations by placing a real Camera at a computed pose and
 * projecting world points onto a screen. CameraAt does the placing in a fresh world; the tests
 * then compare pixels, distances and directions within small tolerances. They cover framing a box,
 * turning a camera's view into an orbit pose, zooming towards the pointer, the distance limits and
 * blending two poses.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel.Tests.Player;

/// <summary>The orbit camera's arithmetic, checked against a real camera's projection.</summary>
public class CameraFramingTests
{
    private static readonly Vector2 ScreenSize = new(1280, 720);

    /// <summary>
    /// Replaces the current world on each call, so anything needed from an earlier camera, such as
    /// the pointer's ray in the zoom test, must be taken before the next call.
    /// </summary>
    private static Camera CameraAt(OrbitPose pose, float fieldOfView)
    {
        World.Current = new World();
        var camera = new SceneObject("Camera").AddComponent<Camera>(c => c.FieldOfView = fieldOfView);
        camera.Transform.Position = pose.Position;
        camera.Transform.Rotation = pose.Rotation;
        return camera;
    }

    /// <summary>
    /// Each row holds the box's lowest and highest corner, the look direction, the field of view
    /// and the aspect. The look direction need not have unit length; the test normalises it before
    /// comparing.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float, float> Boxes => new()
    {
        // A standing figure from the front, a wide one from the side, from above at an angle, on a tall screen.
        { new(-0.35f, 0, -0.15f), new(0.35f, 1.8f, 0.15f), new(0, 0, -1), 38f, 16f / 9f },
        { new(-1.2f, 0, -0.3f), new(1.2f, 1.1f, 0.3f), new(1, 0, 0), 38f, 16f / 9f },
        { new(-0.3f, 1.4f, -0.3f), new(0.3f, 1.8f, 0.3f), new(0.6f, -0.3f, -0.74f), 50f, 16f / 9f },
        { new(-0.5f, 0, -0.5f), new(0.5f, 2f, 0.5f), new(0, 0, 1), 40f, 9f / 16f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_framed_box_is_on_screen_whole_and_fills_its_share_of_it(Vector3 min, Vector3 max, Vector3 look, float fov, float aspect)
    {
        var size = new Vector2(ScreenSize.Y * aspect, ScreenSize.Y);
        var pose = CameraFraming.Frame(min, max, look, fov, aspect, CameraFraming.BodyMargin);
        var camera = CameraAt(pose, fov);
        Assert.True(Vector3.Distance(camera.Transform.Forward, Vector3.Normalize(look)) < 1e-4f);
        // The extremes start reversed so that the first projected corner replaces both.
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (var c = 0; c < 8; c++)
        {
            // The three bits of c choose the lower or upper bound on X, Y and Z. For c = 5 the
            // corner is max X, min Y, max Z.
            var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var p = camera.WorldToScreenPoint(corner, size);
            // Depth is checked separately because screen coordinates alone do not prove that a
            // point lies in front of the camera.
            Assert.True(p.Z > camera.NearClip, $"corner {corner} is behind the camera");
            low = Vector2.Min(low, new Vector2(p.X, p.Y));
            high = Vector2.Max(high, new Vector2(p.X, p.Y));
        }
        Assert.True(low.X >= 0 && low.Y >= 0 && high.X <= size.X && high.Y <= size.Y, $"box spans {low}..{high} on {size}");
        // Not framed from needlessly far: in its tighter direction the box fills most of its share.
        var fill = MathF.Max((high.X - low.X) / size.X, (high.Y - low.Y) / size.Y);
        // With a margin M the box should fill about 1/M of the screen in its tighter direction.
        // The range accepts a fifth less than that, and up to 0.25 more.
        Assert.InRange(fill, 0.8f / CameraFraming.BodyMargin, 1f / CameraFraming.BodyMargin + 0.25f);
    }

    [Fact]
    public void A_pose_taken_from_a_camera_puts_it_exactly_where_it_was()
    {
        var position = new Vector3(1.3f, 1.7f, 2.9f);
        // The camera looks slightly past the focus (0, 1, 0), so the pivot cannot simply be the
        // focus.
        var rotation = EulerMath.LookRotation(new Vector3(0.2f, 0.9f, 0.5f) - position, Vector3.UnitY);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var pose = OrbitPose.FromView(position, forward, new Vector3(0, 1, 0), 0.3f);
        Assert.True(Vector3.Distance(position, pose.Position) < 1e-5f);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, pose.Rotation)) > 0.999999f);
        // The pivot is the point of the line of sight nearest to the focus.
        Assert.True(MathF.Abs(Vector3.Dot(new Vector3(0, 1, 0) - pose.Pivot, forward)) < 1e-4f);
    }

    [Theory]
    [InlineData(0.8f, 300f, 200f)]
    [InlineData(1.25f, 1000f, 600f)]
    [InlineData(0.5f, 640f, 360f)]
    public void A_zoom_step_keeps_the_point_under_the_pointer_where_it_is(float factor, float x, float y)
    {
        var pose = new OrbitPose(new Vector3(0, 1, 0), MathF.PI, 0.1f, 3f);
        var camera = CameraAt(pose, 38f);
        var ray = camera.ScreenPointToRay(new Vector2(x, y), ScreenSize);
        // The limits 0.3 and 9 do not bite here: the factors take the distance 3 to between 1.5
        // and 3.75.
        var zoomed = CameraFraming.ZoomTowards(pose, ray.Direction, factor, 0.3f, 9f);
        Assert.Equal(3f * factor, zoomed.Distance, 4);
        // The point of the pointer's ray at the pivot's depth.
        var under = pose.Position + ray.Direction * (3f / Vector3.Dot(ray.Direction, pose.Forward));
        var after = CameraAt(zoomed, 38f).WorldToScreenPoint(under, ScreenSize);
        Assert.True(Vector2.Distance(new Vector2(after.X, after.Y), new Vector2(x, y)) < 0.05f, $"the point moved to {after} on screen");
    }

    [Fact]
    public void Zoom_stops_at_its_limits_and_a_pose_beyond_one_only_comes_back()
    {
        var near = new OrbitPose(Vector3.Zero, 0, 0, 0.35f);
        // Unlimited, 0.35 × 0.5 would be 0.175; the result stops at 0.3.
        Assert.Equal(0.3f, CameraFraming.ZoomTowards(near, Vector3.UnitZ, 0.5f, 0.3f, 9f).Distance, 4);
        // Already beyond the limit of 9. Zooming out keeps it at 12 instead of snapping it to 9,
        // and zooming in by half gives 6.
        var far = new OrbitPose(Vector3.Zero, 0, 0, 12f);
        Assert.Equal(12f, CameraFraming.ZoomTowards(far, Vector3.UnitZ, 1.2f, 0.3f, 9f).Distance, 4);
        Assert.Equal(6f, CameraFraming.ZoomTowards(far, Vector3.UnitZ, 0.5f, 0.3f, 9f).Distance, 4);
    }

    [Fact]
    public void A_move_between_poses_turns_the_short_way_round()
    {
        var a = new OrbitPose(Vector3.Zero, 3.0f, 0, 2f);
        var b = new OrbitPose(Vector3.Zero, -3.0f, 0, 2f);
        // The plain difference of the yaws is 6 rad, through 0; the short way is about 0.28 rad,
        // through π. Halfway must therefore be near π or -π, which are the same heading.
        var half = OrbitPose.Lerp(a, b, 0.5f);
        Assert.True(MathF.Abs(MathF.Abs(half.Yaw) - MathF.PI) < 1e-3f, $"went through yaw {half.Yaw}");
        // Forward vectors are compared because the yaw may end a full turn away from the target's
        // and still face the same way.
        Assert.Equal(b.Forward.X, OrbitPose.Lerp(a, b, 1f).Forward.X, 4);
    }
}
