namespace Tavrel.Textures;

/// <summary>A painted beard, in the face rectangle.</summary>
public sealed class Beard : AbstractTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 3;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public Beard(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.Beard)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Skin/Beard";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
