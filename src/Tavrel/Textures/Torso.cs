namespace Tavrel.Textures;

/// <summary>Painted torso clothing, in the torso rectangle.</summary>
public sealed class Torso : AbstractTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 22;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public Torso(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.Torso)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Clothes/Torso";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
