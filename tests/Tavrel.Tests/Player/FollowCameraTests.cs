/*
 * Checks that the follow camera stands at its target's world position plus a fixed offset, keeps
 * its own rotation and takes the new head as target when the character changes. Setup loads two
 * characters of different head height beside a camera with a FollowCamera. Tests step the world
 * before they read the camera's position, and they can hold the loading back through the fake
 * texture step to look at the time before the first change.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Tavrel.Tests.Config;
using Tavrel.Tests.Loading;

namespace Tavrel.Tests.Player;

public class FollowCameraTests
{
    /// <summary>
    /// Unequal on all three axes, so that a swapped axis or an offset turned with the character
    /// shows up in the result.
    /// </summary>
    private static readonly Vector3 Offset = new(0.5f, -0.3f, 3f);
    private static readonly Vector3 CameraStart = new(7, 8, 9);

    private sealed class Setup : IDisposable
    {
        public readonly LoadingWorld w = new();
        public readonly ConfigManager manager;
        public readonly FollowCamera follow;
        /// <summary>
        /// Open to the tests so that a large frame count can keep the characters loading.
        /// </summary>
        public readonly FakeStep textures = new("textures", new List<string>());

        public Setup(Transform? presetTarget = null)
        {
            // The heads differ by 0.1 in height, which is what tells the two characters apart in
            // the camera's position.
            var races = new[] { ("orc", 1.7f), ("elf", 1.6f) };
            w.content.WriteCatalogue(new
            {
                races = races.Select(r => new { race = r.Item1, configPath = $"{r.Item1}/Configs/{r.Item1}", prefabPath = $"{r.Item1}/Prefabs/{r.Item1}" }).ToArray(),
            });
            foreach (var (race, headHeight) in races)
                w.bundles.Add(race, race, AssetKind.Config, LoadingWorld.ConfigAsset(race))
                    .Add(race, race, AssetKind.Template, new ObjectTemplate(race, Character(race, headHeight)));
            // The stage's camera comes before the managers, as in the editor.
            var camera = new SceneObject("Main Camera");
            camera.Transform.Position = CameraStart;
            camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
            follow = camera.AddComponent<FollowCamera>(f => { f.offset = Offset; f.target = presetTarget; });
            manager = new SceneObject("ConfigManager").AddComponent<ConfigManager>(m => m.steps = new ICharacterStep[] { textures });
        }

        // A character whose head sits in a chain of bones, as the real skeletons have it.
        private static SceneObject Character(string race, float headHeight)
        {
            var root = SceneObject.CreateTemplate("Character " + race);
            var neck = SceneObject.CreateTemplate("Neck", root.Transform);
            // The neck's height and the head's local 0.2 add up to headHeight, so the head is at
            // its full height only if the parent chain is taken into account.
            neck.Transform.LocalPosition = new Vector3(0, headHeight - 0.2f, 0);
            SceneObject.CreateTemplate("Head", neck.Transform).Transform.LocalPosition = new Vector3(0, 0.2f, 0.05f);
            return root;
        }

        public Transform Camera => follow.Transform;
        /// <summary>
        /// Usable only once the manager has a configuration, that is after the loading loop in the
        /// tests.
        /// </summary>
        public Transform Head => manager.Config!.GetHead()!;

        public void Dispose() => w.Dispose();
    }

    [Fact]
    public void Without_a_target_the_camera_stays_where_it_is()
    {
        using var s = new Setup();
        // Characters are still loading: no change has been raised yet.
        s.textures.frames = 1000;
        for (var i = 0; i < 5; i++) s.w.Step();
        Assert.Null(s.follow.target);
        Assert.Equal(CameraStart, s.Camera.Position);
    }

    [Fact]
    public void After_a_character_change_the_camera_sits_at_the_new_head_plus_the_offset()
    {
        using var s = new Setup();
        for (var i = 0; i < 50 && !s.manager.IsReady; i++) s.w.Step();
        Assert.True(s.manager.IsReady);
        Assert.Same(s.Head, s.follow.target);
        Assert.Equal("Character orc", s.Head.Root.Name);
        // The orc's head at (0, 1.7, 0.05) plus the offset (0.5, -0.3, 3).
        AssertNear(new Vector3(0.5f, 1.4f, 3.05f), s.Camera.Position);

        // The target changes within this call, while the camera's position is checked only after
        // the next step.
        s.manager.OnNextCharacter();
        Assert.Equal("Character elf", s.follow.target!.Root.Name);
        s.w.Step();
        AssertNear(new Vector3(0.5f, 1.3f, 3.05f), s.Camera.Position);
    }

    [Fact]
    public void Turning_or_moving_the_character_moves_the_camera_by_a_world_space_offset_without_turning_it()
    {
        using var s = new Setup();
        for (var i = 0; i < 50 && !s.manager.IsReady; i++) s.w.Step();
        var cameraRotation = s.Camera.Rotation;
        var character = s.manager.Config!.GetCharacter()!.Transform;
        character.Position = new Vector3(2, 0, -1);
        // A quarter turn swings the head's 0.05 from Z to X, so the head is at (2.05, 1.7, -1) and
        // the camera belongs at (2.55, 1.4, 2). An offset that turned with the character would put
        // it at (5.05, 1.4, -1.5).
        character.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        s.w.Step();
        AssertNear(s.Head.Position + Offset, s.Camera.Position);
        Assert.Equal(cameraRotation, s.Camera.Rotation);
    }

    [Fact]
    public void A_target_set_in_the_scene_is_followed_until_the_first_change()
    {
        var marker = new SceneObject("Marker").Transform;
        marker.Position = new Vector3(1, 1, 1);
        using var s = new Setup(marker);
        // Holds loading back, so that no character change replaces the marker as target.
        s.textures.frames = 1000;
        s.w.Step();
        AssertNear(new Vector3(1.5f, 0.7f, 4f), s.Camera.Position);
        s.w.world.Destroy(marker.SceneObject);
        // Moved by hand after the target is destroyed: a camera still drawn to the marker's last
        // place would leave this position in the next step.
        s.Camera.Position = CameraStart;
        s.w.Step();
        Assert.Equal(CameraStart, s.Camera.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual}, expected {expected}");
}
