namespace Tavrel.Textures;

/// <summary>Painted gloves, in the forearm and hand rectangle.</summary>
public sealed class Gloves : AbstractTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 24;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public Gloves(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.Glove)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Clothes/Glove";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
