namespace Engine.Services;

/// <summary>
/// The user's folders: persistent data (per-user data folder), application data
/// (persistent/Data, whose Resources/ is searched first by the resource folder) and
/// streaming assets (the content pack, default persistent/Content).
/// </summary>
public static class AppPaths
{
    private static string? _persistent;
    private static string? _content;

    /// <summary>The per-user data folder of the platform, or the override.</summary>
    public static string PersistentDataPath => _persistent ??= DefaultPersistentPath();

    /// <summary>The application data folder: persistent/Data.</summary>
    public static string ApplicationDataPath => Path.Combine(PersistentDataPath, "Data");

    /// <summary>The content pack folder, or the override.</summary>
    public static string StreamingAssetsPath => _content != null
        ? Path.Combine(_content, "StreamingAssets")
        : Path.Combine(ContentRoot, "StreamingAssets");

    /// <summary>The root of the content pack: it holds StreamingAssets/ and Resources/.</summary>
    public static string ContentRoot => _content ?? Path.Combine(PersistentDataPath, "Content");

    /// <summary>The pack's Resources folder (holds the catalogue).</summary>
    public static string ContentResourcesPath => Path.Combine(ContentRoot, "Resources");

    /// <summary>Overrides the persistent data folder (--data-dir).</summary>
    public static void SetDataDirectory(string? path) => _persistent = path == null ? null : Path.GetFullPath(path);

    /// <summary>Overrides the content pack folder (--content).</summary>
    public static void SetContentDirectory(string? path) => _content = path == null ? null : Path.GetFullPath(path);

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
