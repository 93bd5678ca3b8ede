namespace Tavrel.Textures;

/// <summary>Face features (paint, tattoos), in the face rectangle.</summary>
public sealed class FaceFeature : AbstractTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 3;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public FaceFeature(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.FaceFeature)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Skin/FaceFeature";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
