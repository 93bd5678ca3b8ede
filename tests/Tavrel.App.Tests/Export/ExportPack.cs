using Tavrel.Content.Pack;

namespace Tavrel.App.Tests.Export;

/// <summary>
/// A content pack of every race, built once for the export tests: two variants of each slot
/// (variant 1 is a robe or a cloak where variant 0 is none) and one colour.
/// </summary>
public sealed class ExportPack : IDisposable
{
    /// <summary>The pack's folder.</summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tavrel-export-pack-" + Guid.NewGuid().ToString("N"));

    /// <summary>Builds the pack.</summary>
    public ExportPack() => new ContentPackBuilder(new PackOptions { MaxVariants = 2, MaxColours = 1 }).Build(Root);

    /// <inheritdoc />
    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
