/*
 * Checks that a ray built from a screen pixel meets the collider drawn at that pixel. A case
 * places a ground plane, a crate and a camera, projects a known world point to a pixel, turns that
 * pixel back into a ray and casts it into the scene. The hit has to land on the starting point
 * again, so projection, ray and raycast are tested as one loop.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Queries = global::Engine.Physics.Physics;

namespace Tavrel.Engine.Tests.Physics;

public sealed class CameraRayTests
{
    private static readonly Vector2 ScreenSize = new(1280, 720);

    public static TheoryData<string, Vector3?> Aims => new()
    {
        // What the screen point shows, and where the ray should meet it (null: nothing within reach).
        { "the crate's top", new Vector3(0.2f, 1f, -0.1f) },
        { "the ground beside it", new Vector3(-3f, 0f, 2f) },
        { "the sky", null },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void A_click_on_the_screen_finds_the_collider_drawn_under_it(string what, Vector3? aim)
    {
        _ = new World();
        new SceneObject("Ground").AddComponent<GroundPlane>();
        var crate = new SceneObject("Crate").AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 2f, 2f));
        var eye = new SceneObject("Main Camera");
        eye.Transform.Position = new Vector3(1f, 2f, -9f);
        eye.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
        var camera = eye.AddComponent<Camera>();
        // The screen point is where the renderer's projection puts the aimed-at point.
        var pixel = aim is { } p ? camera.WorldToScreenPoint(p, ScreenSize) : new Vector3(640f, 5f, 0f);

        var found = Queries.Raycast(camera.ScreenPointToRay(new Vector2(pixel.X, pixel.Y), ScreenSize), out var hit, 256f);

        Assert.Equal(aim != null, found);
        if (aim is not { } target) return;
        Assert.True(Vector3.Distance(target, hit.Point) < 0.01f, $"{what}: hit {hit.Point}");
        // The 0.5 parts the crate's top at Y = 1 from the ground at Y = 0, where the cast to
        // BoxCollider gives null.
        Assert.Equal(target.Y > 0.5f ? crate : null, hit.Collider as BoxCollider);
    }
}
