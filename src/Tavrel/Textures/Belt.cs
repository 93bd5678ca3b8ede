namespace Tavrel.Textures;

/// <summary>A painted belt, in the waist rectangle.</summary>
public sealed class Belt : AbstractTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 28;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public Belt(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.Belt)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Clothes/Belt";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
