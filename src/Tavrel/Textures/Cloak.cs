namespace Tavrel.Textures;

/// <summary>The cloak: drawn directly on the cloak meshes, never merged into the atlas.</summary>
public sealed class Cloak : AbstractTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 24;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public Cloak(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.Cloak)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Clothes/Cloak";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
