namespace Tavrel.App.Scenes;

/// <summary>The scenes selectable with <c>--scene</c>; the editor is the default.</summary>
public static class SceneCatalog
{
    /// <summary>The scene shown when none is named.</summary>
    public const string DefaultName = "editor";

    private static readonly Dictionary<string, Func<IAppScene>> Scenes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["editor"] = () => new EditorStageScene(),
        ["portal"] = () => new PortalPreviewScene(),
        ["portal-through"] = () => new PortalPreviewScene(walkThrough: true),
        ["shaders"] = () => new ShaderShowcaseScene(),
        ["skin"] = () => new SkinAtlasScene(),
        ["skin-pack"] = () => new SkinPackScene(TextureShaderType.Unlit),
        ["skin-pack-diffuse"] = () => new SkinPackScene(TextureShaderType.Diffuse),
        ["skin-pack-standard"] = () => new SkinPackScene(TextureShaderType.Standard),
        ["skin-pack-toon"] = () => new SkinPackScene(TextureShaderType.Toon),
        ["load"] = () => new LoadTestScene(),
        ["races-bare"] = () => new PackBootstrapScene(new RaceGalleryScene(RaceGalleryScene.Outfit.Bare)),
        ["races-dressed"] = () => new PackBootstrapScene(new RaceGalleryScene(RaceGalleryScene.Outfit.Dressed)),
        ["races-armoured"] = () => new PackBootstrapScene(new RaceGalleryScene(RaceGalleryScene.Outfit.Armoured)),
        ["races-faces"] = () => new PackBootstrapScene(new RaceGalleryScene(RaceGalleryScene.Outfit.Dressed, faces: true)),
    };

    /// <summary>The names, for messages.</summary>
    public static IEnumerable<string> Names => Scenes.Keys;

    /// <summary>A new instance of the named scene, or null for an unknown name.</summary>
    public static IAppScene? Create(string? name) => Scenes.TryGetValue(name ?? DefaultName, out var make) ? make() : null;
}
