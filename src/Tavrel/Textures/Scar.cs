namespace Tavrel.Textures;

/// <summary>Scars, in the face rectangle.</summary>
public sealed class Scar : AbstractTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 2;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public Scar(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.Scar)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Skin/Scars";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
