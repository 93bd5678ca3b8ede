using Engine.Scene;

namespace Engine.Assets;

/// <summary>
/// Serves assets from bundle files below a source base (a folder named after the
/// platform below it holds the bundles and the manifest bundle of the same name).
/// One per world; reach it through <see cref="Instance"/>.
/// </summary>
public sealed partial class AssetBundleManager : IWorldSystem
{
    /// <summary>The manager of the current world (created on first use).</summary>
    public static AssetBundleManager Instance =>
        (World.Current ?? throw new InvalidOperationException("no world")).GetOrAddSystem<AssetBundleManager>();

    /// <summary>The folder name of this platform below the source base.</summary>
    public static string PlatformName => "Desktop";

    /// <summary>The source base as set (bundles are read from base + platform folder).</summary>
    public string? SourceBase { get; private set; }

    /// <summary>Sets the folder the bundles are read from (a path, "/"-terminated or not).</summary>
    public void SetSourceBase(string path) => SourceBase = path;

    /// <summary>The active bundle variants (cleared by <see cref="SetActiveVariants"/> with none).</summary>
    public IReadOnlyList<string> ActiveVariants { get; private set; } = Array.Empty<string>();

    /// <summary>Replaces the list of active variants; null or empty clears it.</summary>
    public void SetActiveVariants(string[]? variants) => ActiveVariants = variants ?? Array.Empty<string>();
}
