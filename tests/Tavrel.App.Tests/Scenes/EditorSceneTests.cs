using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Tavrel.App.Scenes;
using Tavrel.Content.Pack;

namespace Tavrel.App.Tests.Scenes;

/// <summary>
/// The editor scene put together, headless, on the generator's small pack: it starts as the
/// editor does in the window, and its first character stands in the camera's view, facing it.
/// </summary>
public sealed class EditorSceneTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tavrel-editor-scene-" + Guid.NewGuid().ToString("N"));

    public EditorSceneTests()
    {
        new ContentPackBuilder(PackOptions.Small).Build(Path.Combine(_root, "pack"));
        AppPaths.SetContentDirectory(Path.Combine(_root, "pack"));
        AppPaths.SetDataDirectory(Path.Combine(_root, "data"));
    }

    public void Dispose()
    {
        AppPaths.SetContentDirectory(null);
        AppPaths.SetDataDirectory(null);
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    // Bundle loads finish off the main thread, so frames are stepped with a pause (bounded).
    private static void StepUntil(World world, Func<bool> done)
    {
        for (var i = 0; i < 5000 && !done(); i++)
        {
            world.Step(1 / 60f);
            Thread.Sleep(1);
        }
        Assert.True(done(), "the editor did not become ready");
    }

    [Fact]
    public void The_editor_starts_on_the_pack_and_shows_its_first_character_facing_the_camera_with_its_skin_atlas()
    {
        var world = new World();
        using var log = Log.Capture();
        EditorScene.Parts parts = null!;
        world.LoadScene(_ => parts = EditorStageScene.BuildStage());
        StepUntil(world, () => parts.Config.IsReady);
        // The progress task sees the last flag on its next step.
        world.Step(1 / 60f);

        Assert.Empty(log.Errors);
        Assert.False(parts.Loader.loadingPanel!.ActiveSelf);
        var character = parts.Config.Config!.GetCharacter()!;
        Assert.Single(parts.Config.Configs, c => c.GetCharacter()!.ActiveSelf);
        Assert.True(character.ActiveSelf);
        Assert.Same(parts.Textures.GetMergedTexture(), parts.Textures.skinRawImage!.Texture);
        // Nothing is worn yet: a blank armour atlas, and its preview stays hidden until an edit.
        Assert.NotNull(parts.Meshes.GetMergedTexture());
        Assert.False(parts.Meshes.armorRawImage!.Enabled);

        var camera = world.FindAll<Camera>().Single();
        var toCamera = Vector3.Normalize(camera.Transform.Position - character.Transform.Position) * new Vector3(1, 0, 1);
        Assert.True(Vector3.Dot(character.Transform.Forward, Vector3.Normalize(toCamera)) > 0.95f, "the character does not face the camera");
        // Feet and head inside the picture, the head in its upper half.
        var screen = new Vector2(1280, 720);
        var feet = camera.WorldToScreenPoint(character.Transform.Position, screen);
        var head = camera.WorldToScreenPoint(parts.Config.Config.GetHead()!.Position, screen);
        Assert.InRange(feet.Y, 360, 720);
        Assert.InRange(head.Y, 0, 360);
        Assert.InRange(head.X, 440, 840);
    }
}
