using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Tavrel.App.Scenes;
using Tavrel.VisualTests.Steps;

namespace Tavrel.VisualTests.Scenes;

/// <summary>
/// The default pack's first character as the editor's managers prepare it: the loader,
/// config, texture and mesh managers of the editor scene load the pack from its bundles and
/// the config manager's walk merges every character's skin atlas. The first character is
/// then dressed in variant 1 of its painted layers (robes left off) by one editing
/// operation and shown in one shader family, switched on both managers once they are idle,
/// with the two atlas previews. Needs a built pack (<c>content build</c>, then <c>--content</c>).
/// </summary>
public sealed class SkinPackScene(TextureShaderType family) : VisualTestScene
{
    /// <summary>The scene names, one per family.</summary>
    public static string NameOf(TextureShaderType family) => family == TextureShaderType.Unlit ? "skin-pack" : "skin-pack-" + family.ToString().ToLowerInvariant();

    /// <inheritdoc />
    public override string Name => NameOf(family);

    /// <inheritdoc />
    protected override void BuildScene(World world)
    {
        world.LoadScene(_ =>
        {
            Stage.AddCamera(new Vector3(0.6f, 1.35f, 3.0f), new Vector3(0, 1.0f, 0), 40f);
            Stage.AddLight();
            Stage.AddGround(Vector3.Zero, 4f, Vector3.Zero);
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UiRect>().Stretch();
            EditorLoadingSetup.AddLoaderManager(withPanel: false);
            EditorLoadingSetup.AddConfigManager();
            EditorTextureSetup.AddTextureManager(canvas.Transform);
            EditorMeshSetup.AddMeshManager(canvas.Transform);
            new SceneObject("ShaderSwitch").AddComponent<ShaderSwitch>(s => s.family = family);
        });
    }

    /// <inheritdoc />
    public override bool IsReady(World world) => world.FindAll<ShaderSwitch>().FirstOrDefault()?.Done == true;

    /// <inheritdoc />
    protected override void AddSteps(World world)
    {
        AddAssert("the first character is shown, the others hidden", () =>
            ConfigManager.Instance is { } config && config.CurrentConfigIndex == 0
            && config.Configs.Count(c => c.GetCharacter()?.ActiveSelf == true) == 1);
        AddAssert("its painted layers wear variant 1, the robes none", () =>
            TextureManager.Instance!.currentCharacterTextures.All(t =>
                t.Key is TextureType.Skin or TextureType.RobeLong or TextureType.RobeShort || t.Value.SelectedTexture == 1));
        AddAssert($"its body is drawn in the {family} family with the merged atlas", () =>
            TextureManager.Instance!.modelRenderers.Count > 0
            && TextureManager.Instance.modelRenderers.All(r => r.Material?.Family.ToString() == family.ToString()
                && r.Material.MainTexture == TextureManager.Instance.GetMergedTexture()));
    }

    /// <summary>Switches both managers to the family once the walk is over and both are idle.</summary>
    private sealed class ShaderSwitch : Behaviour
    {
        public TextureShaderType family;

        public bool Done { get; private set; }

        protected override void OnStart() => StartTask(Run());

        private IEnumerator Run()
        {
            while (ConfigManager.Instance is not { IsReady: true } || TextureManager.Instance is not { IsReady: true } || MeshManager.Instance is not { IsReady: true })
                yield return null;
            var textures = TextureManager.Instance;
            var dress = textures.currentCharacterTextures.Keys.Where(t => t is not (TextureType.Skin or TextureType.RobeLong or TextureType.RobeShort)).ToArray();
            yield return Measure(textures, () => textures.OnNextTexture(dress, null), "dress the first character");
            textures.SetShader(family);
            MeshManager.Instance!.SetShader(family);
            // One more merge gives the body its own instance of the family material, as every later edit does.
            yield return Measure(textures, () => textures.OnNextColor(new[] { TextureType.Hair, TextureType.Beard, TextureType.Eyebrow }), "colour step, textures cached");
            Done = true;
        }

        // Logs the frames from the edit to the atlas on the character, and the longest of them.
        private IEnumerator Measure(TextureManager textures, Action edit, string what)
        {
            var world = World.Current!;
            long start = world.FrameCount, end = start;
            void Changed(object? sender, EventArgs e) => end = world.FrameCount;
            textures.OnTextureChanged += Changed;
            var longest = 0.0;
            var clock = Stopwatch.StartNew();
            edit();
            while (!textures.IsReady)
            {
                clock.Restart();
                yield return null;
                longest = Math.Max(longest, clock.Elapsed.TotalMilliseconds);
            }
            textures.OnTextureChanged -= Changed;
            Log.Info($"skin merge ({what}): {end - start + 1} frame(s), longest frame {longest:0.0} ms");
        }
    }
}
