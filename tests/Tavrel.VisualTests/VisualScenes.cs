using Tavrel.App.Scenes;
using Tavrel.VisualTests.Scenes;

namespace Tavrel.VisualTests;

/// <summary>The visual test scenes, after the program's own.</summary>
public static class VisualScenes
{
    /// <summary>The program's scenes and these, by name.</summary>
    public static SceneCatalog Catalog { get; } = SceneCatalog.Program.With(new (string, Func<IAppScene>, string)[]
    {
        ("shaders", () => new ShaderShowcaseScene(), "visual test: the four shader families side by side"),
        ("load", () => new LoadTestScene(), "visual test: the frame-time yardstick (a dense skinned figure, 60 controls)"),
        ("skin", () => new SkinAtlasScene(), "visual test: the skin atlas merged for four figures, one per family"),
        ("skin-pack", () => new SkinPackScene(TextureShaderType.Unlit), "visual test: the pack's first character dressed by the editor's managers, Unlit"),
        ("skin-pack-diffuse", () => new SkinPackScene(TextureShaderType.Diffuse), "visual test: the same, Diffuse"),
        ("skin-pack-standard", () => new SkinPackScene(TextureShaderType.Standard), "visual test: the same, Standard"),
        ("skin-pack-toon", () => new SkinPackScene(TextureShaderType.Toon), "visual test: the same, Toon"),
        ("races-bare", () => new PackBootstrapScene(new RaceGalleryScene(RaceGalleryScene.Outfit.Bare)), "visual test: the default pack's races, bare"),
        ("races-dressed", () => new PackBootstrapScene(new RaceGalleryScene(RaceGalleryScene.Outfit.Dressed)), "visual test: the races dressed"),
        ("races-armoured", () => new PackBootstrapScene(new RaceGalleryScene(RaceGalleryScene.Outfit.Armoured)), "visual test: the races in armour"),
        ("races-faces", () => new PackBootstrapScene(new RaceGalleryScene(RaceGalleryScene.Outfit.Dressed, faces: true)), "visual test: the races' faces"),
    });
}
