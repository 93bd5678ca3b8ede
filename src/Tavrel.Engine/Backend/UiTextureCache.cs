using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Backend;

/// <summary>
/// GPU copies of the textures the UI shows (atlas previews, icons): uploaded when first
/// drawn, uploaded again after the texture's <see cref="EngineTexture.Apply"/>, and freed
/// once the texture itself is gone. Rows go up as stored (bottom row first); the painter
/// flips when it draws.
/// </summary>
internal sealed class UiTextureCache : IDisposable
{
    private sealed class Entry
    {
        public required WeakReference<EngineTexture> Owner;
        public Texture2D Gpu;
        public int Version;
    }

    private readonly ConditionalWeakTable<EngineTexture, Entry> _byTexture = new();
    private readonly List<Entry> _entries = new();

    /// <summary>The number of GPU textures held.</summary>
    public int Count => _entries.Count;

    /// <summary>The GPU copy of a texture, uploaded now if missing or stale.</summary>
    public Texture2D Get(EngineTexture texture)
    {
        if (_byTexture.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version) Refresh(entry, texture);
            return entry.Gpu;
        }
        entry = new Entry { Owner = new WeakReference<EngineTexture>(texture), Gpu = Upload(texture), Version = texture.Version };
        _byTexture.Add(texture, entry);
        _entries.Add(entry);
        return entry.Gpu;
    }

    /// <summary>Frees the GPU copies of textures that no longer exist (call once per frame, on the window's thread).</summary>
    public void Sweep()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_entries[i].Gpu);
            _entries.RemoveAt(i);
        }
    }

    private static void Refresh(Entry entry, EngineTexture texture)
    {
        Raylib.UnloadTexture(entry.Gpu);
        entry.Gpu = Upload(texture);
        entry.Version = texture.Version;
    }

    private static unsafe Texture2D Upload(EngineTexture texture)
    {
        var pixels = texture.Pixels;
        Texture2D gpu;
        fixed (Engine.Rendering.Color32* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (texture.MipMaps) Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, !texture.Smooth ? TextureFilter.Point : texture.MipMaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var entry in _entries) Raylib.UnloadTexture(entry.Gpu);
        _entries.Clear();
        _byTexture.Clear();
    }
}
