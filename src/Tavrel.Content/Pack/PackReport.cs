namespace Tavrel.Content.Pack;

/// <summary>What a build wrote: the bundle files with their sizes, the catalogue path, and counts.</summary>
public sealed record PackReport(IReadOnlyList<(string Path, long Bytes)> Files, string CataloguePath, int Textures, int Templates)
{
    /// <summary>The bytes of all files written.</summary>
    public long TotalBytes => Files.Sum(f => f.Bytes);
}
