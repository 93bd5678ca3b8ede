namespace Tavrel;

/// <summary>The content back-end of the loader manager.</summary>
public enum LoaderType
{
    /// <summary>Content comes from asset bundles below the streaming-assets folder.</summary>
    AssetBundle = 0,
}
