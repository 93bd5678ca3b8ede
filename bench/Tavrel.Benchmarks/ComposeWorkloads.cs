using System.Runtime.InteropServices;
using Engine.Rendering;
using SkiaSharp;
using Tavrel.Fixtures;
using Tavrel.Textures;

namespace Tavrel.Benchmarks;

/// <summary>
/// The five ways one full-character compose is measured: the base copy and every overlay
/// of a fully dressed character, done by the plain scalar rule, by the atlas blend the
/// merge uses (frame batches as the merge cuts them), by SkiaSharp's source-over drawing
/// in its native premultiplied format, and as a plain memory copy of the same bytes on one
/// core and on all cores.
/// </summary>
public sealed class ComposeWorkloads : IDisposable
{
    private readonly ComposeLayers _layers;
    private readonly Color32[] _atlas = new Color32[1024 * 1024];
    private readonly AtlasComposer _composer = new();
    private readonly byte[][] _copySources;
    private readonly byte[][] _copyTargets;
    private readonly SKSurface _surface;
    private readonly SKImage _skiaBase;
    private readonly (SKImage Image, int X, int Top)[] _skiaOverlays;
    private readonly SKSurface[] _bandSurfaces;
    private readonly int _bandRows;
    private readonly SKPaint _copyPaint = new() { BlendMode = SKBlendMode.Src };
    private readonly SKPaint _overPaint = new() { BlendMode = SKBlendMode.SrcOver };

    /// <summary>Prepares the layers and every workload's own copy of them.</summary>
    public ComposeWorkloads(ComposeLayers layers)
    {
        _layers = layers;
        var all = new[] { _layers.Base }.Concat(_layers.Overlays.Select(l => l.Pixels)).ToArray();
        _copySources = all.Select(p => MemoryMarshal.AsBytes(p.AsSpan()).ToArray()).ToArray();
        _copyTargets = _copySources.Select(s => new byte[s.Length]).ToArray();
        _surface = SKSurface.Create(new SKImageInfo(1024, 1024, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        _skiaBase = ToImage(_layers.Base, 1024, 1024);
        _skiaOverlays = _layers.Overlays.Select(l => (ToImage(l.Pixels, l.Width, l.Height), l.X, 1024 - l.Y - l.Height)).ToArray();
        // Skia on all cores: the same surface's rows cut into bands, one surface per band over
        // the same pixel memory, each drawn on its own core with every image clipped to it.
        var bands = Math.Max(1, Environment.ProcessorCount);
        _bandRows = (1024 + bands - 1) / bands;
        var pixels = _surface.PeekPixels();
        _bandSurfaces = Enumerable.Range(0, bands).Select(b =>
        {
            var top = b * _bandRows;
            var rows = Math.Min(_bandRows, 1024 - top);
            return SKSurface.Create(new SKImageInfo(1024, rows, pixels.ColorType, SKAlphaType.Premul), pixels.GetPixels() + top * pixels.RowBytes, pixels.RowBytes);
        }).ToArray();
    }

    /// <summary>Source pixels moved by one compose.</summary>
    public long PixelCount => _layers.PixelCount;

    /// <summary>The atlas as the last workload left it.</summary>
    internal Color32[] Atlas => _atlas;

    /// <summary>The plain rule: copy the base, then every overlay pixel by pixel on one core.</summary>
    public void Scalar()
    {
        Array.Copy(_layers.Base, _atlas, _layers.Base.Length);
        foreach (var l in _layers.Overlays) AtlasBlend.BlendLayerScalar(_atlas, 1024, l);
    }

    /// <summary>The merge's compose: planned once, then blended in the merge's frame batches.</summary>
    public void Fast()
    {
        _composer.Begin(_atlas, 1024, 1024, _layers.Base, _layers.Overlays);
        foreach (var n in _layers.Batches) _composer.Blend(n);
    }

    /// <summary>SkiaSharp: the base drawn as a copy, each overlay drawn source-over.</summary>
    public void Skia()
    {
        var canvas = _surface.Canvas;
        canvas.DrawImage(_skiaBase, 0, 0, _copyPaint);
        foreach (var (image, x, top) in _skiaOverlays) canvas.DrawImage(image, x, top, _overPaint);
        _surface.Flush();
    }

    /// <summary>SkiaSharp on all cores: the rows in bands, as the merge's compose runs, each band drawing the base and every overlay.</summary>
    public void SkiaAllCores()
    {
        Parallel.For(0, _bandSurfaces.Length, b =>
        {
            var canvas = _bandSurfaces[b].Canvas;
            var top = b * _bandRows;
            canvas.DrawImage(_skiaBase, 0, -top, _copyPaint);
            foreach (var (image, x, y) in _skiaOverlays) canvas.DrawImage(image, x, y - top, _overPaint);
            _bandSurfaces[b].Flush();
        });
    }

    /// <summary>Builds the span index of every overlay afresh (the merge does this once per cached pixel array).</summary>
    public void BuildSpanIndexes()
    {
        foreach (var l in _layers.Overlays) LayerSpans.Build(l.Pixels, l.Width);
    }

    /// <summary>The same bytes copied on one core.</summary>
    public void CopyOneCore()
    {
        for (var i = 0; i < _copySources.Length; i++) _copySources[i].AsSpan().CopyTo(_copyTargets[i]);
    }

    /// <summary>The same bytes copied in 64 KiB chunks on all cores.</summary>
    public void CopyAllCores()
    {
        const int chunk = 64 * 1024;
        var jobs = new List<(int Array, int Offset)>();
        for (var i = 0; i < _copySources.Length; i++)
            for (var o = 0; o < _copySources[i].Length; o += chunk) jobs.Add((i, o));
        Parallel.For(0, jobs.Count, j =>
        {
            var (a, o) = jobs[j];
            var n = Math.Min(chunk, _copySources[a].Length - o);
            _copySources[a].AsSpan(o, n).CopyTo(_copyTargets[a].AsSpan(o, n));
        });
    }

    private static SKImage ToImage(Color32[] pixels, int w, int h)
    {
        // Straight RGBA rows, top row first as Skia expects; Skia premultiplies into its own format.
        var rgba = new byte[w * h * 4];
        var bytes = MemoryMarshal.AsBytes(pixels.AsSpan());
        for (var row = 0; row < h; row++)
            bytes.Slice(row * w * 4, w * 4).CopyTo(rgba.AsSpan((h - 1 - row) * w * 4));
        using var straight = SKImage.FromPixelCopy(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), rgba);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        straight.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        return SKImage.FromBitmap(bitmap);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var s in _bandSurfaces) s.Dispose();
        _surface.Dispose();
        _skiaBase.Dispose();
        foreach (var o in _skiaOverlays) o.Image.Dispose();
        _copyPaint.Dispose();
        _overPaint.Dispose();
    }
}
