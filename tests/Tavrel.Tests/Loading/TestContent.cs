using System.Text.Json;
using Engine.Services;
using Tavrel.AssetBundleLoader;

namespace Tavrel.Tests.Loading;

/// <summary>
/// A throw-away data folder and content pack for one test: sets the folder overrides for
/// the test's own execution context and deletes everything on dispose.
/// </summary>
public sealed class TestContent : IDisposable
{
    /// <summary>Creates the folders and points the user's folders at them.</summary>
    public TestContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "tavrel-loading-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        AppPaths.SetDataDirectory(Path.Combine(Root, "data"));
        AppPaths.SetContentDirectory(Path.Combine(Root, "pack"));
    }

    /// <summary>The temporary folder holding both.</summary>
    public string Root { get; }

    /// <summary>Writes the pack's catalogue from an object shaped like it (anonymous types are fine).</summary>
    public void WriteCatalogue(object catalogue) => WriteCatalogueText(JsonSerializer.Serialize(catalogue));

    /// <summary>Writes the pack's catalogue text as it stands.</summary>
    public void WriteCatalogueText(string json)
    {
        Directory.CreateDirectory(AppPaths.ContentResourcesPath);
        File.WriteAllText(Path.Combine(AppPaths.ContentResourcesPath, BundleCatalogue.ResourceName + ".json"), json);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        AppPaths.SetDataDirectory(null);
        AppPaths.SetContentDirectory(null);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
