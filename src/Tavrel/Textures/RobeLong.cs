namespace Tavrel.Textures;

/// <summary>The long robe, in the legs rectangle; variant 0 is no robe.</summary>
public sealed class RobeLong : RobeTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 26;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public RobeLong(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.RobeLong)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Clothes/RobeLong";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
