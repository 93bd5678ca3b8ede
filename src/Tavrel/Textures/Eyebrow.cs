namespace Tavrel.Textures;

/// <summary>Painted eyebrows, in the face rectangle.</summary>
public sealed class Eyebrow : AbstractTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 1;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public Eyebrow(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.Eyebrow)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Skin/Eyebrow";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
