namespace Tavrel.Textures;

/// <summary>Painted trousers, in the legs rectangle.</summary>
public sealed class Pants : AbstractTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 21;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public Pants(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.Pants)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Clothes/Pant";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
