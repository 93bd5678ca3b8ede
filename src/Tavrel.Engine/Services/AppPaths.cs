namespace Engine.Services;

/// <summary>
/// The user's folders: persistent data (per-user data folder), application data
/// (persistent/Data, whose Resources/ is searched first by the resource folder) and
/// streaming assets (the content pack, default persistent/Content), and the settings folder.
/// </summary>
public static class AppPaths
{
    // Overrides flow with the execution context: the program sets them once at start,
    // and parallel tests each keep their own temporary folders.
    private static readonly AsyncLocal<string?> Persistent = new();
    private static readonly AsyncLocal<string?> Content = new();
    private static readonly AsyncLocal<string?> Config = new();

    /// <summary>The per-user data folder of the platform, or the override.</summary>
    public static string PersistentDataPath => Persistent.Value ?? DefaultPersistentPath();

    /// <summary>The application data folder: persistent/Data.</summary>
    public static string ApplicationDataPath => Path.Combine(PersistentDataPath, "Data");

    /// <summary>The content pack folder, or the override.</summary>
    public static string StreamingAssetsPath => Content.Value != null
        ? Path.Combine(Content.Value, "StreamingAssets")
        : Path.Combine(ContentRoot, "StreamingAssets");

    /// <summary>The root of the content pack: it holds StreamingAssets/ and Resources/.</summary>
    public static string ContentRoot => Content.Value ?? Path.Combine(PersistentDataPath, "Content");

    /// <summary>The pack's Resources folder (holds the catalogue).</summary>
    public static string ContentResourcesPath => Path.Combine(ContentRoot, "Resources");

    /// <summary>The application data folder's Resources folder (searched first by resource look-ups).</summary>
    public static string ApplicationResourcesPath => Path.Combine(ApplicationDataPath, "Resources");

    /// <summary>The bundle source base of the pack: StreamingAssets/AssetBundles (the platform folder lies below it).</summary>
    public static string AssetBundlesPath => Path.Combine(StreamingAssetsPath, "AssetBundles");

    /// <summary>
    /// The folder of the user's settings: the override (--config-dir); else, when the data
    /// folder is overridden, its "Config" folder, so a run on a data folder of its own (every
    /// test) never reads or writes the user's settings; else the platform's per-user
    /// configuration folder ($XDG_CONFIG_HOME/tavrel, ~/.config/tavrel when unset, on Linux;
    /// the data folder on Windows and macOS, where settings live beside the data).
    /// </summary>
    public static string ConfigPath => Config.Value
        ?? (Persistent.Value != null ? Path.Combine(Persistent.Value, "Config") : DefaultConfigPath());

    /// <summary>Overrides the settings folder (--config-dir).</summary>
    public static void SetConfigDirectory(string? path) => Config.Value = path == null ? null : Path.GetFullPath(path);

    /// <summary>Overrides the persistent data folder (--data-dir).</summary>
    public static void SetDataDirectory(string? path) => Persistent.Value = path == null ? null : Path.GetFullPath(path);

    /// <summary>Overrides the content pack folder (--content).</summary>
    public static void SetContentDirectory(string? path) => Content.Value = path == null ? null : Path.GetFullPath(path);

    private static string DefaultConfigPath()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return DefaultPersistentPath();
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(xdg, "tavrel");
    }

    private static string DefaultPersistentPath()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Tavrel");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Tavrel");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "tavrel");
    }
}
