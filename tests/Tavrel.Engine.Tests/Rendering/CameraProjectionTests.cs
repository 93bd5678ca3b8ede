/*
 * Compares the camera's two screen conversions with pixels computed here straight from its view
 * and projection matrices. MakeCamera sets up a world and a camera with known clip planes, and
 * ProjectLikeTheRenderer supplies the independent answer. The tests send points along a screen ray
 * back to their pixel, and pin down where rays start, which way the screen axes run and what the
 * depth value means.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel.Engine.Tests.Rendering;

/// <summary>
/// Screen rays and screen points must agree with the projection the renderer draws with,
/// or clicks would land beside what the user sees.
/// </summary>
public sealed class CameraProjectionTests
{
    private static readonly Vector2 ScreenSize = new(1280, 720);

    private static Camera MakeCamera(Vector3 position, Vector3 target, float fov = 50f)
    {
        _ = new World();
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.LookAt(target);
        return obj.AddComponent<Camera>(c =>
        {
            c.FieldOfView = fov;
            c.NearClip = 0.1f;
            c.FarClip = 100f;
        });
    }

    // Where the renderer's matrices put a world point, in pixels from the top-left.
    private static Vector2 ProjectLikeTheRenderer(Camera camera, Vector3 point)
    {
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        var clip = Vector4.Transform(new Vector4(point, 1), camera.ViewMatrix * camera.ProjectionMatrix(ScreenSize.X / ScreenSize.Y));
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        // NDC runs from -1 to 1 with Y up, pixels from the top-left with Y down, hence 1 - Y. NDC
        // (0, 0) becomes (640, 360) and (-1, 1) becomes (0, 0).
        return new Vector2((ndc.X + 1) / 2 * ScreenSize.X, (1 - ndc.Y) / 2 * ScreenSize.Y);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(0, 0)]
    [InlineData(1280, 720)]
    [InlineData(100, 650)]
    [InlineData(1100, 40)]
    public void A_point_along_the_screen_ray_projects_back_to_the_pixel(float x, float y)
    {
        var camera = MakeCamera(new Vector3(1, 2, -5), new Vector3(0, 1, 0));
        var ray = camera.ScreenPointToRay(new Vector2(x, y), ScreenSize);
        // Distance 0 is the ray's origin on the near plane; the others check that the whole line,
        // not just its start, stays on the pixel.
        foreach (var distance in new[] { 0f, 1f, 7.5f, 40f })
        {
            var pixel = ProjectLikeTheRenderer(camera, ray.GetPoint(distance));
            Assert.InRange(pixel.X, x - 0.05f, x + 0.05f);
            Assert.InRange(pixel.Y, y - 0.05f, y + 0.05f);
            var screen = camera.WorldToScreenPoint(ray.GetPoint(distance), ScreenSize);
            Assert.InRange(screen.X, x - 0.05f, x + 0.05f);
            Assert.InRange(screen.Y, y - 0.05f, y + 0.05f);
        }
    }

    [Fact]
    public void The_ray_starts_on_the_near_plane_with_a_unit_direction()
    {
        var camera = MakeCamera(Vector3.Zero, new Vector3(0, 0, 10));
        var ray = camera.ScreenPointToRay(new Vector2(640, 360), ScreenSize);
        Assert.Equal(new Vector3(0, 0, 0.1f), ray.Origin);
        Assert.Equal(1f, ray.Direction.Length(), 5);
        var corner = camera.ScreenPointToRay(new Vector2(1280, 0), ScreenSize);
        // A corner ray starts further than 0.1 from the eye, but its depth along the view axis is
        // still 0.1: the origins lie on a plane, not on a sphere.
        Assert.Equal(0.1f, Vector3.Dot(corner.Origin, Vector3.UnitZ), 5);
    }

    [Fact]
    public void Screen_right_and_up_follow_the_camera_and_depth_runs_minus_one_to_one()
    {
        // Looking along +Z with +Y up, the screen's right is world −X.
        var camera = MakeCamera(Vector3.Zero, new Vector3(0, 0, 10));
        var right = camera.WorldToScreenPoint(new Vector3(-1, 0, 5), ScreenSize);
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 5), ScreenSize);
        Assert.True(right.X > 640);
        Assert.True(up.Y < 360);
        // Z is the distance in front of the camera in world units, unlike the -1 to 1 depth of the
        // projection checked below.
        Assert.Equal(5f, right.Z, 4);

        var projection = camera.ViewMatrix * camera.ProjectionMatrix(16f / 9f);
        var near = Vector4.Transform(new Vector4(0, 0, camera.NearClip, 1), projection);
        var far = Vector4.Transform(new Vector4(0, 0, camera.FarClip, 1), projection);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        var camera = MakeCamera(Vector3.Zero, new Vector3(0, 0, 10));
        // The sign of Z is what tells such a point apart, since dividing by a negative W can still
        // give X and Y that lie on the screen.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -3), ScreenSize).Z < 0);
    }
}
