namespace Tavrel.Textures;

/// <summary>The short robe, in the legs rectangle; variant 0 is no robe.</summary>
public sealed class RobeShort : RobeTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 27;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public RobeShort(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.RobeShort)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Clothes/RobeShort";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
