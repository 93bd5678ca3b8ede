namespace Engine.Assets;

/// <summary>The manifest's content: the names of every bundle below the platform folder.</summary>
public sealed class BundleManifest
{
    /// <summary>The bundle names (lower case), in build order.</summary>
    public string[] bundles = Array.Empty<string>();
}
