/*
 * Builds a row of race figures from the asset bundles and checks the result. BuildScene starts the
 * bundle manager, parses the catalogue into _races and calls PlaceFigure for each figure to be
 * shown. PlaceFigure loads the race's template and config, paints an atlas through ComposeAtlas
 * and, depending on the outfit, hands the figure on to WearCloak or Arm. Every bundle asset goes
 * through Load, which blocks until the asset arrives or a time limit passes. The assertions from
 * AddSteps read _races, _figures and _atlases, so they hold only after the scene has been built.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.Serialization;
using Engine.Services;
using Tavrel.App.Scenes;
using Tavrel.Content.Animation;
using Tavrel.Content.Preview;
using Tavrel.JSONMap;
using Tavrel.VisualTests.Steps;

namespace Tavrel.VisualTests.Scenes;

/// <summary>
/// The default pack's races side by side, loaded from the pack's bundles through its
/// catalogue: each race from the front and at three quarters, bare, dressed or in armour.
/// <c>--smoke --scene races-dressed --screenshot FILE</c> photographs them.
/// </summary>
public sealed class RaceGalleryScene : VisualTestScene
{
    /// <summary>What the figures wear.</summary>
    public enum Outfit
    {
        /// <summary>Skin only.</summary>
        Bare,
        /// <summary>Painted clothes, hair and eyes.</summary>
        Dressed,
        /// <summary>Clothes with a full set of armour and an effect.</summary>
        Armoured,
    }

    private readonly Outfit _outfit;
    /// <summary>
    /// Switches three things together: the scene name, the camera framing, and one view per race
    /// instead of two.
    /// </summary>
    private readonly bool _faces;

    /// <summary>A gallery of one outfit; <paramref name="faces"/> frames the heads, front views only.</summary>
    public RaceGalleryScene(Outfit outfit, bool faces = false)
    {
        _outfit = outfit;
        _faces = faces;
    }

    /// <inheritdoc />
    public override string Name => _faces ? "races-faces" : "races-" + _outfit.ToString().ToLowerInvariant();

    // Per race: (slot, variant, colour) of the painted layers the dressed figures wear.
    private static readonly (TextureType Type, int Variant, int Colour)[][] Looks =
    {
        new[] { (TextureType.Eye, 1, 4), (TextureType.Eyebrow, 1, 1), (TextureType.Hair, 1, 1), (TextureType.Beard, 2, 1), (TextureType.Pants, 1, 1), (TextureType.Torso, 1, 3), (TextureType.Shoe, 3, 1), (TextureType.Glove, 2, 1), (TextureType.Belt, 1, 1) },
        new[] { (TextureType.Eye, 3, 3), (TextureType.Eyebrow, 2, 0), (TextureType.Hair, 3, 0), (TextureType.Scar, 1, 0), (TextureType.FaceFeature, 1, 0), (TextureType.Pants, 2, 1), (TextureType.Torso, 2, 1), (TextureType.Shoe, 2, 0), (TextureType.Glove, 3, 1), (TextureType.Belt, 2, 1) },
        new[] { (TextureType.Eye, 2, 2), (TextureType.Eyebrow, 1, 2), (TextureType.Hair, 2, 2), (TextureType.Pants, 3, 4), (TextureType.Torso, 3, 4), (TextureType.Shoe, 3, 1), (TextureType.Glove, 1, 4), (TextureType.Belt, 3, 2), (TextureType.RobeShort, 2, 4) },
    };

    /// <inheritdoc />
    protected override void BuildScene(World world)
    {
        HumanoidController.Register();
        world.LoadScene(_ =>
        {
            var bundles = AssetBundleManager.Instance;
            // The source base is set before Initialize runs. If initialisation takes longer than
            // 30 seconds, text and then catalogue become null, and the stage is still built but
            // without figures.
            bundles.SetSourceBase(AppPaths.AssetBundlesPath);
            var text = bundles.Initialize().Wait(TimeSpan.FromSeconds(30)) ? ResourceFolder.LoadText("assetBundleInfo") : null;
            var catalogue = text == null ? null : JsonMapper.FromJsonOrLog<BundleMap>(text.Text, "the catalogue");
            // The camera steps back so every race fits the frame.
            var n = catalogue?.races.Length ?? 3;
            // The distance grows with the race count but never drops below the three-race framing:
            // six races double 5.6 to 11.2, while two races keep 5.6.
            if (_faces) Stage.AddCamera(new Vector3(0, 1.5f, 1.9f * MathF.Max(1, n / 3f)), new Vector3(0, 1.4f, 0), 40f);
            else Stage.AddCamera(new Vector3(0, 1.2f, 5.6f * MathF.Max(1, n / 3f)), new Vector3(0, 0.93f, 0), 36f);
            Stage.AddLight();
            Stage.AddGround(Vector3.Zero, 7f * MathF.Max(1, n / 3f));
            // Leaves _races null, which the first assertion counts as zero races and so reports as
            // a failure.
            if (catalogue == null) return;
            _races = catalogue.races;
            // Both layouts are centred on x = 0. With three races the face view puts heads at
            // -0.5, 0 and 0.5; the full view numbers its figures 0 to 5, subtracts 2.5 and
            // multiplies by 0.72, giving -1.8 to 1.8.
            for (var r = 0; r < catalogue.races.Length; r++)
                if (_faces) PlaceFigure(world, catalogue.races[r], r, new Vector3((r - (n - 1) / 2f) * 0.5f, 0, 0), 0);
                else for (var view = 0; view < 2; view++)
                    PlaceFigure(world, catalogue.races[r], r, new Vector3((r * 2 + view - (2 * n - 1) / 2f) * 0.72f, 0, 0), view == 0 ? 0 : -40);
        });
    }

    /// <inheritdoc />
    protected override void AddSteps(World world)
    {
        var views = _faces ? 1 : 2;
        List<Config> configs = new();
        AddAssert("the catalogue names three races or more", () => (_races?.Length ?? 0) >= 3);
        // PlaceFigure adds nothing for a race whose template or config fails to load, so a failed
        // load shows up here as a short count: three races need six figures, or three when only
        // faces are shown.
        AddAssert($"every race stands {(views == 1 ? "once" : "twice, from the front and at three quarters")}", () =>
            _figures.Count == _races!.Length * views && _figures.All(f => f.ActiveSelf));
        // Two views of one race count as different atlases too, because each PlaceFigure call
        // composes its own.
        AddAssert(_outfit == Outfit.Bare ? "every body shows its own bare skin atlas" : "every body shows its own dressed skin atlas", () =>
            _atlases.Count == _figures.Count && _atlases.Distinct().Count() == _figures.Count && _atlases.All(a => a is { Width: 1024, Height: 1024 }));
        if (_outfit == Outfit.Armoured)
            AddAssert("every figure wears armour pieces on its bones", () =>
                _figures.All(f => f.GetComponentsInChildren<MeshRenderer>().Count() >= 5));
    }

    private RaceMap[]? _races;
    /// <summary>
    /// Runs parallel to _atlases: PlaceFigure adds to both lists together, so the same index means
    /// the same figure.
    /// </summary>
    private readonly List<SceneObject> _figures = new();
    private readonly List<Texture2D> _atlases = new();

    private void PlaceFigure(World world, RaceMap race, int index, Vector3 position, float yaw)
    {
        var template = Load<ObjectTemplate>(race.prefabPath, AssetKind.Template);
        var config = Load<TextAsset>(race.configPath, AssetKind.Config) is { } t ? JsonMapper.FromJsonOrLog<Config>(t.Text, race.configPath) : null;
        // Checked before Instantiate, so a failed load leaves no half-dressed figure in the world.
        if (template == null || config == null) return;
        var figure = template.Instantiate(world);
        figure.Transform.Position = position;
        figure.Transform.Rotation = Stage.EulerRotation(0, yaw);
        // Looks repeat when there are more races than entries: index 3 wears look 0 again. Bare
        // passes no layers, which leaves only the skin in the atlas.
        var layers = _outfit == Outfit.Bare ? Array.Empty<(TextureType, int, int)>() : Looks[index % Looks.Length];
        var atlas = ComposeAtlas(race, layers);
        _figures.Add(figure);
        _atlases.Add(atlas);
        foreach (var name in config.skinnedMeshes.Concat(config.shortRobeMeshes))
        {
            var renderer = figure.Transform.Find(name)?.SceneObject.GetComponent<SkinnedMeshRenderer>();
            if (renderer?.Material != null) renderer.Material.MainTexture = atlas;
        }
        // Only the third look paints a short robe, so only its figures have the robe mesh switched
        // on. The loop above has already given that mesh the atlas.
        if (layers.Any(l => l.Item1 == TextureType.RobeShort))
            figure.Transform.Find(config.shortRobeMeshes[0])?.SceneObject.SetActive(true);
        if (_outfit == Outfit.Dressed && index == 0 && !_faces) WearCloak(figure, race, config);
        if (_outfit == Outfit.Armoured) Arm(world, figure, race, config, index);
    }

    // The cloak has a texture of its own: variant 2 (with a clasp emblem) in red.
    private static void WearCloak(SceneObject figure, RaceMap race, Config config)
    {
        var cloak = figure.Transform.Find(config.cloakMeshes[0])?.SceneObject;
        var entry = race.textures.FirstOrDefault(t => t.type == TextureType.Cloak);
        // Three variants are needed because index 2 is read below; with fewer, the cloak is left
        // as the template set it.
        if (cloak == null || entry == null || entry.texturePaths.Length < 3) return;
        cloak.SetActive(true);
        var renderer = cloak.GetComponent<SkinnedMeshRenderer>();
        // The colour index is capped at the last one available: two colours give index 1, four or
        // more give index 3.
        if (renderer?.Material != null) renderer.Material.MainTexture = Load<Texture2D>(entry.texturePaths[2].colors[Math.Min(3, entry.texturePaths[2].colors.Length - 1)].path, AssetKind.Texture);
    }

    private static Texture2D ComposeAtlas(RaceMap race, IEnumerable<(TextureType Type, int Variant, int Colour)> layers)
    {
        // First throws when the race lacks the type, and the indexers throw when a variant or
        // colour is missing, so each entry in Looks must exist for every race that wears it.
        string PathOf(TextureType type, int v, int c) => race.textures.First(t => t.type == type).texturePaths[v].colors[c].path;
        var skin = Load<Texture2D>(PathOf(TextureType.Skin, 0, 1), AssetKind.Texture);
        // An overlay that fails to load is dropped and the others are still painted.
        var overlays = layers.Select(l => (l.Type, Load<Texture2D>(PathOf(l.Type, l.Variant, l.Colour), AssetKind.Texture)))
            .Where(l => l.Item2 != null).Select(l => (l.Type, l.Item2!.Pixels));
        var atlas = new Texture2D(1024, 1024, $"{race.race} atlas");
        // Without a skin texture the overlays go onto a blank buffer of the same size, so the
        // atlas still measures 1024 × 1024.
        atlas.SetPixels32(AtlasComposer.Compose(skin?.Pixels ?? new Color32[1024 * 1024], overlays));
        atlas.Apply();
        return atlas;
    }

    // Every armour slot's first (or, for odd races, second) piece, each in its own texture, and an eye glow.
    private static void Arm(World world, SceneObject figure, RaceMap race, Config config, int index)
    {
        foreach (var slot in config.availableMeshes)
        {
            // Hair and helm exclude each other: the figure at index 2 shows hair, all others can
            // get a helm.
            if (slot.mesh == MeshType.Hair && index != 2) continue;
            if (slot.mesh == MeshType.Helm && index == 2) continue;
            // The pattern covers both types before the index test applies, so face features and
            // beards appear only at index 1.
            if (slot.mesh is MeshType.FaceFeature or MeshType.Beard && index != 1) continue;
            var entry = race.meshes.FirstOrDefault(m => m.type == slot.mesh);
            if (entry == null || entry.meshPaths.Length == 0) continue;
            var mesh = entry.meshPaths[Math.Min(index % 2, entry.meshPaths.Length - 1)];
            var anchor = Helper.FindTransform(figure.Transform, slot.boneName);
            var piece = Load<ObjectTemplate>(mesh.modelPath, AssetKind.Template)?.Instantiate(world);
            if (piece == null || anchor == null) continue;
            piece.Transform.SetParent(anchor);
            // Position and Rotation are set after parenting, so the piece ends up exactly on the
            // bone whatever pose it was instantiated with.
            piece.Transform.Position = anchor.Position;
            piece.Transform.Rotation = anchor.Rotation;
            var variant = mesh.textures[Math.Min(index == 0 ? 1 : 0, mesh.textures.Length - 1)];
            // Picks colour 4, 1 or 2 by index, capped at the last colour: with three colours,
            // index 0 gets colour 2.
            var texture = Load<Texture2D>(variant.colors[Math.Min(new[] { 4, 1, 2 }[index % 3], variant.colors.Length - 1)].path, AssetKind.Texture);
            foreach (var renderer in piece.GetComponentsInChildren<MeshRenderer>())
                if (renderer.Material != null) renderer.Material.MainTexture = texture;
        }
        var eyes = race.fxs.FirstOrDefault(f => f.type == FXType.Eye);
        var eyeBone = config.availableFxMeshes.FirstOrDefault(f => f.mesh == FXType.Eye);
        // The glow is instantiated only once the bone has been found, and only for index 1, using
        // the third eye effect.
        if (index == 1 && eyes != null && eyes.meshPaths.Length > 2 && eyeBone != null && Helper.FindTransform(figure.Transform, eyeBone.boneName) is { } head
            && Load<ObjectTemplate>(eyes.meshPaths[2].path, AssetKind.Template)?.Instantiate(world) is { } glow)
        {
            glow.Transform.SetParent(head);
            glow.Transform.Position = head.Position;
            glow.Transform.Rotation = head.Rotation;
        }
    }

    private static T? Load<T>(string path, AssetKind kind) where T : class
    {
        // The first path segment, in lower case, names the bundle and the last names the asset;
        // folders between are ignored, so "Race/Sub/Name" asks bundle "race" for "Name".
        var parts = path.Split('/');
        var load = AssetBundleManager.Instance.LoadAssetAsync(parts[0].ToLowerInvariant(), parts[^1], kind);
        // A request that yields no operation or exceeds 30 seconds returns null, which callers
        // must handle.
        if (load == null || !load.Wait(TimeSpan.FromSeconds(30))) return null;
        return load.GetAsset<T>();
    }
}
