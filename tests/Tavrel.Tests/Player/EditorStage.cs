/*
 * Builds a world in which the editor's movement set-up can be run frame by frame. The constructor
 * connects scripted input, writes a catalogue and bundles for an orc and an elf, loads the scene
 * and steps until the config manager is ready. Tests then queue input and advance with Step or
 * Steps, whereas Click and Drag run their own frames. Disposing the stage disposes the loading
 * world under it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Tavrel.Content.Animation;
using Tavrel.Tests.Config;
using Tavrel.Tests.Loading;

namespace Tavrel.Tests.Player;

/// <summary>
/// The editor's movement set-up on a small stage: a ground, the main camera where the
/// editor puts it, the config manager with two characters playing the default state machine.
/// </summary>
internal sealed class EditorStage : IDisposable
{
    public readonly LoadingWorld w = new();
    public readonly ScriptedInputSource input = new();
    public readonly ConfigManager manager;
    public readonly EditorPlayerSetup.Parts parts;
    public readonly Camera camera;

    public EditorStage()
    {
        // Comes before the characters are made, as their animators refer to the controller by its
        // registered name.
        HumanoidController.Register();
        w.world.GetOrAddSystem<InputSystem>().Source = input;
        var races = new[] { "orc", "elf" };
        w.content.WriteCatalogue(new
        {
            races = races.Select(r => new { race = r, configPath = $"{r}/Configs/{r}", prefabPath = $"{r}/Prefabs/{r}" }).ToArray(),
        });
        foreach (var race in races)
            w.bundles.Add(race, race, AssetKind.Config, LoadingWorld.ConfigAsset(race))
                .Add(race, race, AssetKind.Template, new ObjectTemplate(race, Character(race)));
        // Locals carry the objects out of the scene callback, because readonly fields cannot be
        // assigned inside a lambda. They are read straight after LoadScene, so the callback has to
        // have run by then.
        EditorPlayerSetup.Parts made = null!;
        Camera looking = null!;
        ConfigManager config = null!;
        w.world.LoadScene(_ =>
        {
            new SceneObject("Ground");
            var cameraObject = new SceneObject("Main Camera");
            cameraObject.Transform.Position = new Vector3(0, 1.25f, 3.7f);
            cameraObject.Transform.LookAt(new Vector3(0, 0.92f, 0));
            looking = cameraObject.AddComponent<Camera>(c => c.FieldOfView = 38f);
            config = new SceneObject("ConfigManager").AddComponent<ConfigManager>(m => m.steps = new ICharacterStep[] { new FakeStep("textures", new List<string>()) { frames = 2 } });
            made = EditorPlayerSetup.Add();
        });
        parts = made;
        camera = looking;
        manager = config;
        // The cap of 50 frames turns a load that never finishes into a failed assertion instead of
        // an endless loop.
        for (var i = 0; i < 50 && !manager.IsReady; i++) Step();
        Assert.True(manager.IsReady);
    }

    private static SceneObject Character(string race)
    {
        var root = SceneObject.CreateTemplate("Character " + race);
        root.AddComponent<Animator>(a => a.ControllerName = HumanoidController.RegistryName);
        SceneObject.CreateTemplate("Head", root.Transform).Transform.LocalPosition = new Vector3(0, 1.56f, 0);
        return root;
    }

    /// <summary>
    /// Looked up on each call, so after a switch it gives the character now shown.
    /// </summary>
    public SceneObject Character() => manager.Config!.GetCharacter()!;

    public Vector3 Position => Character().Transform.Position;

    public void Step() => w.Step();

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    public void Click(Vector3 ground)
    {
        // Projected through the camera as it stands now, so the same ground point gives another
        // pixel after the view has moved.
        var p = camera.WorldToScreenPoint(ground);
        input.ThenClick(new Vector2(p.X, p.Y));
        Steps(2);
    }

    /// <summary>Presses a mouse button on one point, moves to another over <paramref name="moves"/> frames, lets go there; the frames are run.</summary>
    public void Drag(Vector2 from, Vector2 to, int button = 0, int moves = 10)
    {
        input.Then(s => { s.MousePosition = from; s.HoldMouse(button); });
        for (var i = 1; i <= moves; i++)
        {
            // Declared inside the loop so that each queued action keeps its own point. From x 900
            // to 1060 in ten moves, they are 16 pixels apart.
            var p = Vector2.Lerp(from, to, i / (float)moves);
            input.Then(s => s.MousePosition = p);
        }
        input.Then(s => s.ReleaseMouse(button));
        // The press, the moves and the release make moves + 2 queued steps; one more frame lets
        // the release take effect.
        Steps(moves + 3);
    }

    public void Dispose() => w.Dispose();
}
