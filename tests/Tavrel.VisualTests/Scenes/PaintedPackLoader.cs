using System.Collections.Concurrent;
using Engine.Rendering;
using Engine.Scene;
using Tavrel.Content.Characters;
using Tavrel.Content.Painting;

namespace Tavrel.VisualTests.Scenes;

/// <summary>
/// A texture loader that serves the default pack's skin-atlas layers of one race straight
/// from the pack's painters, painted on worker threads and handed back on the main thread
/// in a later frame, as the bundle loader would. Paths are "race/type/variant/colour".
/// </summary>
public sealed class PaintedPackLoader : ITextureLoader, IWorldSystem
{
    private readonly BodyModel _body;
    private readonly ConcurrentDictionary<string, Lazy<Task<Texture2D>>> _painted = new();
    private readonly List<(string[] Paths, Action<Texture2D?[], string[]> Callback, Task<Texture2D>[] Work)> _open = new();

    /// <summary>Serves the layers of <paramref name="body"/>'s race.</summary>
    public PaintedPackLoader(BodyModel body) => _body = body;

    /// <inheritdoc />
    public void LoadTexture(string[] paths, Action<Texture2D?[], string[]> callback)
        => _open.Add((paths, callback, paths.Select(Paint).ToArray()));

    /// <inheritdoc />
    public void UnloadTextures() { }

    /// <inheritdoc />
    public string[][]? ParseTextures(AbstractTexture texture, string? path)
    {
        var type = texture.Type;
        if (type == 0) return null;
        var colours = OverlayPainter.ColourCount(type);
        return Enumerable.Range(0, OverlayPainter.VariantCount(type))
            .Select(v => Enumerable.Range(0, colours).Select(c => $"{_body.Shape.Key}/{type}/{v}/{c}").ToArray()).ToArray();
    }

    /// <summary>Answers every request whose textures are all painted.</summary>
    void IWorldSystem.OnFrameStart(World world)
    {
        for (var i = 0; i < _open.Count; i++)
        {
            var (paths, callback, work) = _open[i];
            if (!work.All(t => t.IsCompleted)) continue;
            _open.RemoveAt(i--);
            callback(work.Select(t => t.IsCompletedSuccessfully ? t.Result : null).ToArray(), paths);
        }
    }

    private Task<Texture2D> Paint(string path)
        => _painted.GetOrAdd(path, p => new Lazy<Task<Texture2D>>(() => Task.Run(() => PaintNow(p)))).Value;

    private Texture2D PaintNow(string path)
    {
        var parts = path.Split('/');
        var type = Enum.Parse<TextureType>(parts[1]);
        int variant = int.Parse(parts[2]), colour = int.Parse(parts[3]);
        var pixels = type == TextureType.Skin ? SkinPainter.Paint(_body, variant, colour) : OverlayPainter.Paint(type, variant, colour);
        var (w, h) = type switch
        {
            TextureType.Skin => (1024, 1024),
            TextureType.Cloak => (512, 512),
            _ => SlotSize(type),
        };
        var texture = new Texture2D(w, h, path);
        pixels.AsSpan(0, Math.Min(pixels.Length, w * h)).CopyTo(texture.Pixels);
        return texture;
    }

    private static (int W, int H) SlotSize(TextureType type)
    {
        var rect = Tavrel.Content.Atlas.SkinAtlas.SlotRect(type);
        return (rect.Width, rect.Height);
    }
}
