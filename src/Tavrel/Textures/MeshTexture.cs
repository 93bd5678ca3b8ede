namespace Tavrel;

/// <summary>
/// The texture variants of one armour mesh, with their colours. It has no place in the
/// skin atlas: its rectangle is 512 × 512 at the origin, its type and merge order 0.
/// </summary>
public class MeshTexture : AbstractTexture
{
    private const int Size = 512;

    /// <summary>The path given at construction, or null.</summary>
    public string? folderPath;

    /// <summary>A slot whose variant table the loader reads for <paramref name="path"/>; starts loading.</summary>
    public MeshTexture(ITextureLoader loader, string characterRace, string? path)
        : base(loader, characterRace, Size, Size, path)
    {
        folderPath = path;
    }

    /// <summary>A slot over a variant table read from the catalogue; starts loading.</summary>
    public MeshTexture(ITextureLoader loader, string characterRace, string[][] texturePaths)
        : base(loader, characterRace, Size, Size, texturePaths)
    {
        folderPath = null;
    }

    /// <inheritdoc />
    public override string? GetFolderPath() => folderPath;
}
