namespace Tavrel.Textures;

/// <summary>Painted shoes, in the feet rectangle.</summary>
public sealed class Shoes : AbstractTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 23;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public Shoes(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.Shoe)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Clothes/Shoe";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
