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
/// Texts are cached by path, size and write time, so a repeated read of an unchanged file
/// costs a few file-status calls; a rewritten file is read again. Images are not cached:
/// each call decodes a texture of its own, and presets read theirs once per load, so
/// keeping their bytes would only grow with every preset ever loaded.
/// Only regular files are read: a pipe or a device in a resource's place is refused with
/// an error line, and so is a file larger than <see cref="MaxTextBytes"/> or
/// <see cref="MaxTextureBytes"/>, before it is read.
/// </summary>
public static class ResourceFolder
{
    /// <summary>The largest text resource read (the catalogue of a real pack takes a few hundred kilobytes).</summary>
    public const long MaxTextBytes = 16L * 1024 * 1024;

    /// <summary>The largest image resource read, as for a bundle's textures.</summary>
    public const long MaxTextureBytes = BundleLayout.MaxTextureEntryBytes;

    private static readonly string[] TextExtensions = { ".json", ".txt", ".bytes" };
    private static readonly string[] TextureExtensions = { ".png" };
    private static readonly ConcurrentDictionary<string, CachedText> Texts = new(StringComparer.Ordinal);

    /// <summary>The folders searched, in order.</summary>
    public static IReadOnlyList<string> SearchFolders => new[] { AppPaths.ApplicationResourcesPath, AppPaths.ContentResourcesPath };

    /// <summary>The text resource of this name, or null when there is none (or the name is unusable, or the file too large or unreadable).</summary>
    public static TextAsset? LoadText(string name)
    {
        var info = Find(name, TextExtensions);
        if (info == null) return null;
        var stamp = (info.Length, info.LastWriteTimeUtc);
        if (Texts.TryGetValue(info.FullName, out var cached) && cached.Stamp == stamp) return cached.Text;
        var bytes = Read(info, MaxTextBytes);
        if (bytes == null) return null;
        var text = Encoding.UTF8.GetString(bytes);
        var asset = new TextAsset(name, text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text);
        Texts[info.FullName] = new CachedText(stamp, asset);
        return asset;
    }

    /// <summary>
    /// A new texture decoded from the PNG resource of this name, or null when there is none
    /// or it is not a readable PNG image (with an error line). Every call gives its own
    /// texture, so callers may change its pixels.
    /// </summary>
    public static Texture2D? LoadTexture(string name)
    {
        var info = Find(name, TextureExtensions);
        if (info == null) return null;
        var bytes = Read(info, MaxTextureBytes);
        if (bytes == null) return null;
        var texture = Texture2D.FromPng(bytes, name);
        if (texture == null)
            Log.Error($"The resource {info.FullName} is not a readable PNG image ({PngCodec.HeaderProblem(bytes) ?? "its data is damaged"}).");
        return texture;
    }

    /// <summary>
    /// The PNG bytes of the texture resource of this name, read as <see cref="LoadTexture"/>
    /// reads them (the same refusals and caps, with their error lines), or null when there is
    /// none. For callers that check a file's bytes before decoding them.
    /// </summary>
    public static byte[]? LoadTextureBytes(string name)
    {
        var info = Find(name, TextureExtensions);
        return info == null ? null : Read(info, MaxTextureBytes);
    }

    /// <summary>Forgets every cached text.</summary>
    public static void ClearCache() => Texts.Clear();

    // The first existing file of the name, searched folder by folder, extension by extension.
    private static FileInfo? Find(string name, string[] extensions)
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
                var info = new FileInfo(Path.Combine(folder, relative + ext));
                if (info.Exists) return info;
            }
        return null;
    }

    // The file's bytes, refused before anything is allocated when it is larger than the cap.
    private static byte[]? Read(FileInfo info, long cap)
    {
        // A pipe would block the frame thread in the open, a device would never end.
        if (RegularFile.Refusal(info.FullName) is { } refusal)
        {
            Log.Error($"The resource {info.FullName} cannot be read: {refusal}.");
            return null;
        }
        if (info.Length > cap)
        {
            Log.Error($"The resource {info.FullName} holds {info.Length} bytes, more than the {cap} a resource of its kind may; it is not read.");
            return null;
        }
        try
        {
            using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The length is taken again from the open file: it may have changed since the look-up.
            if (stream.Length > cap)
            {
                Log.Error($"The resource {info.FullName} holds {stream.Length} bytes, more than the {cap} a resource of its kind may; it is not read.");
                return null;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The resource {info.FullName} cannot be read: {e.Message}");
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

    private sealed record CachedText((long Length, DateTime Time) Stamp, TextAsset Text);
}
