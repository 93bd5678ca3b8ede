using System.Collections.Concurrent;
using System.Text;
using Engine.Rendering;
using Engine.Services;

namespace Engine.Assets;

/// <summary>
/// Loads texts and textures by name from the resource folders: first the application data
/// folder's Resources (where presets write their images), then the content pack's
/// Resources (which holds the catalogue). A name is a relative path without extension,
/// "/"-separated ("assetBundleInfo", "Character/Hero/Character_texture"); texts are looked
/// up as .json, .txt or .bytes, textures as .png. A missing resource gives null.
/// Files are cached by path, size and write time, so a repeated read of an unchanged file
/// costs a few file-status calls; a rewritten file is read again. Only regular files are
/// read: a pipe or a device in a resource's place is refused with an error line.
/// </summary>
public static class ResourceFolder
{
    private static readonly string[] TextExtensions = { ".json", ".txt", ".bytes" };
    private static readonly string[] TextureExtensions = { ".png" };
    private static readonly ConcurrentDictionary<string, CachedFile> Cache = new(StringComparer.Ordinal);

    /// <summary>The folders searched, in order.</summary>
    public static IReadOnlyList<string> SearchFolders => new[] { AppPaths.ApplicationResourcesPath, AppPaths.ContentResourcesPath };

    /// <summary>The text resource of this name, or null when there is none (or the name is unusable).</summary>
    public static TextAsset? LoadText(string name)
    {
        var file = Find(name, TextExtensions);
        if (file == null) return null;
        if (file.Text == null)
        {
            var text = Encoding.UTF8.GetString(file.Bytes);
            file.Text = new TextAsset(name, text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text);
        }
        return file.Text;
    }

    /// <summary>
    /// A new texture decoded from the PNG resource of this name, or null when there is none
    /// or it is not a readable PNG image (with an error line). Every call gives its own
    /// texture, so callers may change its pixels.
    /// </summary>
    public static Texture2D? LoadTexture(string name)
    {
        var file = Find(name, TextureExtensions);
        if (file == null) return null;
        var texture = Texture2D.FromPng(file.Bytes, name);
        if (texture == null) Log.Error($"The resource {file.Path} is not a readable PNG image.");
        return texture;
    }

    /// <summary>Forgets every cached file.</summary>
    public static void ClearCache() => Cache.Clear();

    private static CachedFile? Find(string name, string[] extensions)
    {
        if (!IsUsableName(name))
        {
            Log.Error($"\"{name}\" is not a usable resource name (a relative path without \"..\" parts).");
            return null;
        }
        var relative = name.Replace('/', Path.DirectorySeparatorChar);
        foreach (var folder in SearchFolders)
            foreach (var ext in extensions)
            {
                var file = Read(Path.Combine(folder, relative + ext));
                if (file != null) return file;
            }
        return null;
    }

    private static CachedFile? Read(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        // A pipe would block the frame thread in the open, a device would never end.
        if (RegularFile.Refusal(path) is { } refusal)
        {
            Log.Error($"The resource {path} cannot be read: {refusal}.");
            return null;
        }
        var stamp = (info.Length, info.LastWriteTimeUtc);
        if (Cache.TryGetValue(path, out var cached) && cached.Stamp == stamp) return cached;
        try
        {
            var file = new CachedFile(path, stamp, File.ReadAllBytes(path));
            Cache[path] = file;
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The resource {path} cannot be read: {e.Message}");
            return null;
        }
    }

    private static bool IsUsableName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\\') || name.Contains('\0') || Path.IsPathRooted(name)) return false;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }

    private sealed class CachedFile
    {
        public CachedFile(string path, (long, DateTime) stamp, byte[] bytes)
        {
            Path = path;
            Stamp = stamp;
            Bytes = bytes;
        }

        public string Path { get; }
        public (long Length, DateTime Time) Stamp { get; }
        public byte[] Bytes { get; }
        public TextAsset? Text { get; set; }
    }
}
