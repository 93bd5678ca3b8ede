namespace Tavrel.Textures;

/// <summary>The eyes, in the small eye rectangle.</summary>
public sealed class Eye : AbstractTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 7;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public Eye(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.Eye)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Skin/Eye";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
