using Tavrel.Content.Armour;
using Tavrel.Content.Atlas;
using Tavrel.Content.Painting;
using Tavrel.JSONMap;

namespace Tavrel.Content.Pack;

/// <summary>
/// The catalogue entry of a race: its config and template, every texture slot's variants
/// and colours, every armour slot's meshes with their texture variants, and the effects.
/// Array positions are the indices the editor and saved presets use, so the order here is
/// part of the pack's format.
/// </summary>
public static class Catalogue
{
    /// <summary>The entry of one race.</summary>
    public static RaceMap RaceEntry(RaceContent race, PackOptions options)
    {
        var key = race.Shape.Key;
        int V(int n) => Math.Min(n, options.MaxVariants);
        int C(int n) => Math.Min(n, options.MaxColours);
        return new RaceMap
        {
            race = key,
            configPath = PackNames.ConfigPath(key),
            prefabPath = PackNames.PrefabPath(key),
            textures = SkinAtlas.AllSlots.Select(type => new BundleTextures
            {
                type = type,
                texturePaths = type == TextureType.Skin
                    ? Table(V(Painting.SkinPainter.Details), C(race.Shape.SkinTones.Length), (d, t) => PackNames.RacePath(key, "Textures/Skin", PackNames.SkinAsset(key, d, t)))
                    : Table(V(OverlayPainter.VariantCount(type)), C(OverlayPainter.ColourCount(type)), (v, c) => PackNames.SharedPath($"Textures/{type}", PackNames.OverlayAsset(type, v, c))),
            }).ToArray(),
            meshes = Enum.GetValues<MeshType>().Select(slot => new BundleMeshes
            {
                type = slot,
                meshPaths = race.Armour.OfSlot(slot).Select(piece => new BundleMesh
                {
                    modelPath = PackNames.RacePath(key, $"Prefabs/{slot}", piece.Name),
                    textures = Table(V(ArmourPainter.Variants), C(Palette.Count), (v, c) => PackNames.SharedPath("Textures/Armour", PackNames.ArmourTextureAsset(piece.Kind, v, c))),
                }).ToArray(),
            }).ToArray(),
            fxs = new[] { FXType.Eye, FXType.Torso }.Select(fx => new BundleFxMeshes
            {
                type = fx,
                meshPaths = race.Effects.Pieces.Where(p => p.Slot == fx).Select(p => new BundleColor { path = PackNames.RacePath(key, "Prefabs/FX", p.Name) }).ToArray(),
            }).ToArray(),
        };
    }

    private static BundleTexture[] Table(int variants, int colours, Func<int, int, string> path)
        => Enumerable.Range(0, variants).Select(v => new BundleTexture
        {
            colors = Enumerable.Range(0, colours).Select(c => new BundleColor { path = path(v, c) }).ToArray(),
        }).ToArray();
}
