namespace Tavrel.Textures;

/// <summary>The skin: the base of the merge, covering the whole atlas.</summary>
public sealed class Skin : AbstractTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 0;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public Skin(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.Skin)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Skin/Skin";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
