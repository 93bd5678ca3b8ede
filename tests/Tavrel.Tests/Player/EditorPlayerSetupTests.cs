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

/// <summary>
/// The editor's movement set-up on a small stage: a ground, the main camera where the
/// editor puts it, the config manager with two characters playing the default state machine.
/// </summary>
public class EditorPlayerSetupTests
{
    private sealed class Stage : IDisposable
    {
        public readonly LoadingWorld w = new();
        public readonly ScriptedInputSource input = new();
        public readonly ConfigManager manager;
        public readonly EditorPlayerSetup.Parts parts;
        public readonly Camera camera;

        public Stage()
        {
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

        public SceneObject Character() => manager.Config!.GetCharacter()!;

        public Vector3 Position => Character().Transform.Position;

        public void Step() => w.Step();

        public void Steps(int frames)
        {
            for (var i = 0; i < frames; i++) Step();
        }

        public void Click(Vector3 ground)
        {
            var p = camera.WorldToScreenPoint(ground);
            input.ThenClick(new Vector2(p.X, p.Y));
            Steps(2);
        }

        public void Dispose() => w.Dispose();
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void The_shown_character_walks_under_the_keys_and_the_camera_keeps_its_head_framed()
    {
        using var s = new Stage();
        Assert.NotNull(s.Character().GetComponent<PlayerController>());
        Assert.NotNull(s.parts.Ground!.Baked);
        s.Step();
        var cameraRotation = s.camera.Transform.Rotation;
        s.input.Hold(Key.D);
        s.Steps(120);
        // D turns the character to the camera's right (+X, the camera looks down −Z) and its walk carries it there.
        Assert.True(Vector3.Distance(Vector3.UnitX, s.Character().Transform.Forward) < 1e-3f, $"facing {s.Character().Transform.Forward}");
        Assert.True(Vector3.Dot(s.camera.Transform.Right, s.Character().Transform.Forward) > 0.99f);
        // The axis ramps up over a few frames: below half it walks on without turning yet.
        Assert.True(s.Position.X > 1f && MathF.Abs(s.Position.Z) < 0.1f, $"walked to {s.Position}");
        Assert.True(Vector3.Distance(s.manager.Config!.GetHead()!.Position + EditorPlayerSetup.CameraOffset, s.camera.Transform.Position) < 1e-4f);
        Assert.Equal(cameraRotation, s.camera.Transform.Rotation);
    }

    [Fact]
    public void A_click_walks_the_character_there_on_the_stage_and_a_key_takes_it_back()
    {
        using var s = new Stage();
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
        using var s = new Stage();
        s.Click(new Vector3(0, 0, -30f));
        s.Steps(900);
        var reach = Flat(s.Position, Vector3.Zero);
        Assert.InRange(reach, EditorPlayerSetup.WalkableRadius - 0.5f, EditorPlayerSetup.WalkableRadius + 0.01f);
    }

    [Fact]
    public void Walking_on_under_the_keys_ends_at_the_stage_s_edge()
    {
        using var s = new Stage();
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
        using var s = new Stage();
        s.manager.OnNextCharacter();
        s.Steps(2);
        Assert.Equal("Character elf", s.Character().Name);
        Assert.NotNull(s.Character().GetComponent<PlayerMoveController>());
        Assert.Same(s.manager.Config!.GetHead(), s.parts.Camera!.target);
    }
}
