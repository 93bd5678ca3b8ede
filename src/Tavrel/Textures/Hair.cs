namespace Tavrel.Textures;

/// <summary>Painted hair, in the face rectangle.</summary>
public sealed class Hair : AbstractTexture
{
    /// <summary>Merge position of this layer.</summary>
    public const int Order = 4;

    /// <summary>Creates the slot and starts loading its first choice.</summary>
    public Hair(ITextureLoader loader, int x, int y, int width, int height, string characterRace)
        : base(loader, x, y, width, height, characterRace, Order, TextureType.Hair)
    {
    }

    /// <summary>The authoring folder of this layer for a character.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Textures/Character/" + characterRace + "/Skin/Hair";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
