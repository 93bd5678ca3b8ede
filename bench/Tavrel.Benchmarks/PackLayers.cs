using Tavrel.Content.Characters;
using Tavrel.Content.Painting;
using Tavrel.Fixtures;
using Tavrel.Textures;

namespace Tavrel.Benchmarks;

/// <summary>
/// The skin-atlas layers of the default pack's first character, fully dressed: its skin and
/// variant 1 (the first non-empty one) of every blended layer, in merge order, painted by
/// the pack's own painters.
/// </summary>
public static class PackLayers
{
    // The blended layers in merge order (the cloak is drawn on its own meshes).
    private static readonly TextureType[] Blended =
    {
        TextureType.Eyebrow, TextureType.Scar, TextureType.Beard, TextureType.FaceFeature, TextureType.Hair,
        TextureType.Eye, TextureType.Head, TextureType.Pants, TextureType.Torso, TextureType.Shoe, TextureType.Glove,
        TextureType.RobeLong, TextureType.RobeShort, TextureType.Belt,
    };

    /// <summary>Paints the layers (a few seconds, once).</summary>
    public static ComposeLayers FullCharacter()
    {
        var skin = SkinPainter.Paint(new BodyModel(RaceShape.All[0]), 1, 0);
        var overlays = Blended.AsParallel().AsOrdered().Select(type =>
        {
            var slot = TextureFactory.Create(type, NoLoader.Instance, "bench")!;
            return new AtlasLayer(OverlayPainter.Paint(type, 1, 0), slot.x, slot.y, slot.width, slot.height);
        }).ToList();
        return ComposeLayers.Of(skin, overlays);
    }

    // Slots made only to read their rectangles need no textures.
    private sealed class NoLoader : ITextureLoader
    {
        public static readonly NoLoader Instance = new();
        public void LoadTexture(string[] paths, Action<Engine.Rendering.Texture2D?[], string[]> callback) { }
        public void UnloadTextures() { }
        public string[][]? ParseTextures(AbstractTexture texture, string? path) => new[] { new[] { "" } };
    }
}
