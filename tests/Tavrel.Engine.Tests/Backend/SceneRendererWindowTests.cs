/*
 * Draws small scenes through the shared window fixture and reads back pixels of the finished
 * frame, mostly the centre one. Stage makes a world with one camera, Square puts a flat coloured
 * quad in front of it, and window.Frame renders the world into a texture that AssertNear compares
 * with a colour. Tests change one thing between frames, so a changed pixel points to its cause.
 * They also look at GpuData and the spare texture count, which tell whether GPU copies exist, are
 * released or are reused. Each test is skipped when the fixture gives a reason.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel.Engine.Tests.Backend;

/// <summary>
/// The renderer in a real window, judged by the pixels of whole frames: uploads and
/// re-uploads, released GPU copies, cameras in depth order with their clears, culling
/// masks and clipping planes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneRendererWindowTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    /// <summary>
    /// The two colours differ by 190 in both red and blue, far beyond the tolerance in AssertNear,
    /// so one can never pass for the other.
    /// </summary>
    private static readonly Color32 Red = new(220, 30, 30, 255);
    private static readonly Color32 Blue = new(30, 40, 220, 255);

    // A camera at the origin looking along +Z, and an unlit square filling its middle at a distance.
    private static (World World, Camera Camera) Stage(CameraClearMode clear = CameraClearMode.SolidColor)
    {
        // Nothing hands this world to the objects made later, so the tests rely on new objects
        // joining it. Call Stage before Square.
        var world = new World();
        var camera = new SceneObject("camera").AddComponent<Camera>(c =>
        {
            c.ClearMode = clear;
            c.ClearColor = new Color(0, 0, 0);
            c.FieldOfView = 60;
        });
        Assert.NotNull(camera);
        return (world, camera);
    }

    /// <summary>
    /// The half turn makes the quad face the camera, and the shift down by half its size brings it
    /// across the line of sight, where Centre samples. For size 1 the object sits at y = -0.5.
    /// </summary>
    private static MeshRenderer Square(float distance, Color32 colour, int layer = 0, float size = 1f)
    {
        var obj = new SceneObject("square") { Layer = layer };
        obj.Transform.Position = new Vector3(0, -size / 2, distance);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShapes.Quad(size, size);
            r.SharedMaterial = new Material(ShaderFamily.Unlit) { MainTexture = Solid(colour) };
        });
    }

    private static Texture2D Solid(Color32 colour)
    {
        var t = new Texture2D(8, 8, "solid");
        Array.Fill(t.Pixels, colour);
        t.Apply();
        return t;
    }

    private static Color32 Centre(Texture2D frame) => frame.GetPixel(frame.Width / 2, frame.Height / 2);

    /// <summary>
    /// Allows a difference of up to 5 in each colour channel, for rounding on the way through the
    /// GPU. Alpha is not compared.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual)
        => Assert.True(Math.Abs(expected.r - actual.r) < 6 && Math.Abs(expected.g - actual.g) < 6 && Math.Abs(expected.b - actual.b) < 6,
            $"expected {expected}, got {actual}");

    [SkippableFact]
    public void The_renderer_name_is_read_from_the_context_and_sets_the_anisotropy()
    {
        Skip.If(window.SkipReason != null, window.SkipReason);
        var renderer = Gl.Renderer();
        Assert.False(string.IsNullOrWhiteSpace(renderer));
        // The expected value goes through the same override variable, so the test also holds on a
        // machine where that is set.
        var expected = AnisotropyLevel.Choose(renderer, Environment.GetEnvironmentVariable(AnisotropyLevel.OverrideVariable));
        Assert.Equal(expected, window.Host!.TextureAnisotropy);
    }

    [SkippableFact]
    public void A_texture_is_uploaded_once_and_again_only_after_apply()
    {
        Skip.If(window.SkipReason != null, window.SkipReason);
        var (world, _) = Stage();
        var square = Square(2, Red);
        var texture = square.SharedMaterial!.MainTexture!;
        AssertNear(Red, Centre(window.Frame(world)));

        Array.Fill(texture.Pixels, Blue);
        // The pixels are already blue in memory, but without Apply the GPU copy from the first
        // frame is still the one drawn.
        AssertNear(Red, Centre(window.Frame(world)));
        texture.Apply();
        AssertNear(Blue, Centre(window.Frame(world)));
    }

    [SkippableFact]
    public void Releasing_unused_assets_frees_the_copies_of_what_was_dropped_and_they_come_back_when_drawn()
    {
        Skip.If(window.SkipReason != null, window.SkipReason);
        var (world, _) = Stage();
        var kept = Square(2, Red);
        var dropped = Square(3, Blue);
        // The blue square is hidden behind the red one, yet this frame uploads its texture as
        // well, which gives the release below something to free.
        window.Frame(world);
        var droppedTexture = dropped.SharedMaterial!.MainTexture!;
        Assert.NotNull(droppedTexture.GpuData);

        world.Destroy(dropped.SceneObject);
        // Release frees what the world no longer uses. Destroying the object comes first, or its
        // texture would still count as used.
        UnusedAssets.Release(world);
        Assert.Null(droppedTexture.GpuData);
        Assert.NotNull(kept.SharedMaterial!.MainTexture!.GpuData);
        AssertNear(Red, Centre(window.Frame(world)));

        // Shown again later, the texture is simply uploaded again.
        kept.SharedMaterial = new Material(ShaderFamily.Unlit) { MainTexture = droppedTexture };
        AssertNear(Blue, Centre(window.Frame(world)));
    }

    [SkippableFact]
    public void A_released_atlas_sized_texture_is_filled_again_by_the_next_one_of_its_size()
    {
        Skip.If(window.SkipReason != null, window.SkipReason);
        var (world, _) = Stage();
        var square = Square(2, Red);
        Texture2D Atlas(Color32 colour)
        {
            var t = new Texture2D(512, 512, "atlas");
            Array.Fill(t.Pixels, colour);
            return t;
        }
        // No Apply is needed for a new texture: its first draw uploads the pixels it holds by
        // then.
        var first = Atlas(Blue);
        square.SharedMaterial = new Material(ShaderFamily.Unlit) { MainTexture = first };
        AssertNear(Blue, Centre(window.Frame(world)));
        // The count is static and other tests may have left spares behind, so the checks compare
        // against this starting value. The global:: prefix is needed because inside this namespace
        // Engine means Tavrel.Engine.
        var spares = global::Engine.Backend.GpuTexture.SpareCount;

        // The next atlas replaces the first, as after every edit; the first is released and
        // its texture object kept, then filled with the new pixels.
        var second = Atlas(Red);
        square.SharedMaterial = new Material(ShaderFamily.Unlit) { MainTexture = second };
        UnusedAssets.Release(world);
        Assert.Null(first.GpuData);
        Assert.Equal(spares + 1, global::Engine.Backend.GpuTexture.SpareCount);
        AssertNear(Red, Centre(window.Frame(world)));
        // Back to the starting count: drawing the second atlas took the spare instead of creating
        // a new texture object.
        Assert.Equal(spares, global::Engine.Backend.GpuTexture.SpareCount);

        // A small texture is not kept.
        square.SharedMaterial = new Material(ShaderFamily.Unlit) { MainTexture = Solid(Blue) };
        UnusedAssets.Release(world);
        AssertNear(Blue, Centre(window.Frame(world)));
        square.SharedMaterial = new Material(ShaderFamily.Unlit) { MainTexture = Solid(Red) };
        // Frees the 8×8 blue texture. The count stays one above the start, owed to the second
        // atlas released before it, so small textures are not pooled.
        UnusedAssets.Release(world);
        Assert.Equal(spares + 1, global::Engine.Backend.GpuTexture.SpareCount); // the second atlas only
        AssertNear(Red, Centre(window.Frame(world)));
    }

    [SkippableFact]
    public void Cameras_draw_in_depth_order_and_a_depth_only_clear_keeps_the_picture()
    {
        Skip.If(window.SkipReason != null, window.SkipReason);
        var (world, first) = Stage();
        first.Depth = 5;
        // Each camera sees a single layer: this one layer 3 with the red square, the overlay layer
        // 4 with the blue one.
        first.CullingMask = 1 << 3;
        var second = new SceneObject("overlay camera").AddComponent<Camera>(c =>
        {
            c.Depth = 9;
            c.ClearMode = CameraClearMode.DepthOnly;
            c.CullingMask = 1 << 4;
            c.FieldOfView = 60;
        });
        Square(2, Red, layer: 3, size: 3f);
        // Farther away on its own layer: only the later camera draws it, over the first picture.
        Square(6, Blue, layer: 4, size: 1f);
        var frame = window.Frame(world);
        AssertNear(Blue, Centre(frame));
        // Seen from the camera, red reaches 0.75 to the side per unit of distance (1.5 / 2) and
        // blue only about 0.08 (0.5 / 6). This pixel lies beside the blue square but still on the
        // red one, so the overlay's clear has kept the first picture.
        AssertNear(Red, frame.GetPixel(frame.Width / 2 + 200, frame.Height / 2));

        // Swaps the order: depth 1 now draws blue first and clears the colour, then depth 5 draws
        // red on top. The clear modes are swapped too, or the later camera would wipe the earlier
        // picture.
        second.Depth = 1;
        second.ClearMode = CameraClearMode.SolidColor;
        first.ClearMode = CameraClearMode.DepthOnly;
        frame = window.Frame(world);
        AssertNear(Red, Centre(frame));
    }

    [SkippableFact]
    public void The_culling_mask_and_the_clipping_planes_leave_things_out()
    {
        Skip.If(window.SkipReason != null, window.SkipReason);
        var (world, camera) = Stage();
        var square = Square(5, Red, layer: 6);
        AssertNear(Red, Centre(window.Frame(world)));

        // All layers except 6, the square's own.
        camera.CullingMask = ~(1 << 6);
        AssertNear(new Color32(0, 0, 0, 255), Centre(window.Frame(world)));

        camera.CullingMask = ~0;
        // The square stands at distance 5, so a far plane at 4 cuts it off, and so does a near
        // plane at 6 further down. The far plane goes back to 100 in between, so that the near
        // plane alone is to blame.
        camera.FarClip = 4;
        AssertNear(new Color32(0, 0, 0, 255), Centre(window.Frame(world)));
        camera.FarClip = 100;
        camera.NearClip = 6;
        AssertNear(new Color32(0, 0, 0, 255), Centre(window.Frame(world)));
        Assert.NotNull(square);
    }

    [SkippableFact]
    public void A_mirrored_object_still_shows_its_front_and_a_switched_off_one_nothing()
    {
        Skip.If(window.SkipReason != null, window.SkipReason);
        var (world, _) = Stage();
        // Mirrored armour (a left piece made from a right one) turns the winding around.
        var square = Square(2, Red);
        square.Transform.LocalScale = new Vector3(-1, 1, 1);
        AssertNear(Red, Centre(window.Frame(world)));

        square.Enabled = false;
        AssertNear(new Color32(0, 0, 0, 255), Centre(window.Frame(world)));
        // The renderer is switched on again first, so the black centre below can only come from
        // the inactive object.
        square.Enabled = true;
        square.SceneObject.SetActive(false);
        AssertNear(new Color32(0, 0, 0, 255), Centre(window.Frame(world)));
    }
}
