namespace Tavrel.Textures;

/// <summary>A painted head covering, in the face rectangle.</summary>
public sealed class Head : AbstractTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 20;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public Head(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.Head)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Clothes/HeadAdd";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
