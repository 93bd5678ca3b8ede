using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel.Engine.Tests.Rendering;

/// <summary>
/// A box may be left out of a frame only when it cannot show, and a scissor box around it
/// must hold every pixel it can touch: a wrong answer either way loses part of the picture.
/// </summary>
public sealed class ViewCullingTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly Vector3 Half = new(0.25f);

    // A camera at the origin looking along +Z, as the renderer projects with it.
    private static Matrix4x4 ViewProjection()
    {
        _ = new World();
        var obj = new SceneObject("Camera");
        obj.Transform.LookAt(new Vector3(0, 0, 1));
        var camera = obj.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.NearClip = 0.1f;
            c.FarClip = 100f;
        });
        return camera.ViewMatrix * camera.ProjectionMatrix(Width / (float)Height);
    }

    [Theory]
    [InlineData(0, 0, 5, false)]      // straight ahead
    [InlineData(0, 0, -5, true)]      // behind the camera
    [InlineData(-40, 0, 5, true)]     // far off to one side
    [InlineData(0, 30, 5, true)]      // far above
    [InlineData(0, 0, 200, true)]     // past the far plane
    [InlineData(0, 0, 0, false)]      // around the eye, through the near plane
    [InlineData(4.1f, 0, 5, false)]   // a corner just inside the view's edge
    [InlineData(4.8f, 0, 5, true)]    // just beyond it
    public void A_box_is_outside_only_when_all_of_it_is_beyond_one_side(float x, float y, float z, bool outside)
    {
        var world = Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(outside, ViewCulling.IsOutside(-Half, Half, world * ViewProjection()));
    }

    [Fact]
    public void The_pixel_box_holds_every_projected_corner_and_a_box_behind_the_eye_gets_the_whole_view()
    {
        var toClip = Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0.7f, -0.3f, 4f) * ViewProjection();
        var r = ViewCulling.PixelRect(-Half, Half, toClip, Width, Height);
        Assert.True(r.Width is > 10 and < Width / 2 && r.Height is > 10 and < Height / 2, $"{r}");
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -Half.X : Half.X, (i & 2) == 0 ? -Half.Y : Half.Y, (i & 4) == 0 ? -Half.Z : Half.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1), toClip);
            var px = (clip.X / clip.W * 0.5f + 0.5f) * Width;
            var py = (clip.Y / clip.W * 0.5f + 0.5f) * Height;
            Assert.InRange(px, r.X, r.X + r.Width);
            Assert.InRange(py, r.Y, r.Y + r.Height);
        }
        var around = ViewCulling.PixelRect(-Half, Half, Matrix4x4.CreateTranslation(0, 0, 0.1f) * ViewProjection(), Width, Height);
        Assert.Equal((0, 0, Width, Height), around);
    }
}
