namespace Tavrel.Content.Pack;

/// <summary>
/// Asset names and catalogue paths of the default pack. A path is "Bundle/Folder/Asset":
/// the first part names the bundle (lower-cased), the last the asset.
/// </summary>
public static class PackNames
{
    /// <summary>The bundle with the textures every race shares.</summary>
    public const string SharedBundle = "shared";

    /// <summary>The bundle of a race.</summary>
    public static string BundleOf(string race) => race.ToLowerInvariant();

    /// <summary>The config asset of a race.</summary>
    public static string ConfigAsset(string race) => $"{race}Config";

    /// <summary>The catalogue path of a race's config.</summary>
    public static string ConfigPath(string race) => $"{race}/Configs/{ConfigAsset(race)}";

    /// <summary>The catalogue path of a race's character template (named after the race).</summary>
    public static string PrefabPath(string race) => $"{race}/Prefabs/{race}";

    /// <summary>A race's skin texture.</summary>
    public static string SkinAsset(string race, int detail, int tone) => $"{race}Skin_{detail}_{tone}";

    /// <summary>The soft glow a race's effect sprites carry.</summary>
    public static string GlowAsset(string race) => $"{race}Glow";

    /// <summary>An overlay texture shared by all races.</summary>
    public static string OverlayAsset(TextureType type, int variant, int colour) => $"{type}_{variant}_{colour}";

    /// <summary>An armour texture.</summary>
    public static string ArmourTextureAsset(Armour.ArmourKind kind, int variant, int colour) => $"Armour{kind}_{variant}_{colour}";

    /// <summary>The path of an asset in the shared bundle.</summary>
    public static string SharedPath(string folder, string asset) => $"Shared/{folder}/{asset}";

    /// <summary>The path of an asset in a race's bundle.</summary>
    public static string RacePath(string race, string folder, string asset) => $"{race}/{folder}/{asset}";
}
