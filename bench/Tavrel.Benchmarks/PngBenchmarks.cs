using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using SkiaSharp;

namespace Tavrel.Benchmarks;

/// <summary>
/// PNG encode and decode of a skin-sized (1024²) and an armour-sized (2048²) RGBA atlas:
/// StbImageSharp / StbImageWriteSharp against SkiaSharp, at the libraries' default settings
/// and, for SkiaSharp, with the settings <see cref="PngCodec"/> uses (the "Sub" filter and
/// fast deflate). Every path includes the row flip between PNG's top-down rows and the
/// textures' bottom-up rows, so they compare what a save or a load really costs. The atlas
/// is smooth colour regions with painted grain and transparent gutters, like the real ones.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PngBenchmarks
{
    private Color32[] _pixels = Array.Empty<Color32>();
    private byte[] _png = Array.Empty<byte>();

    /// <summary>The atlas edge in pixels.</summary>
    [Params(1024, 2048)]
    public int Size { get; set; }

    /// <summary>Paints the atlas and encodes it once with each setting, printing the file sizes.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _pixels = Atlas(Size);
        _png = StbEncode();
        Console.WriteLine($"// {Size}²: stb {StbEncode().Length / 1024} KiB, skia default {SkiaEncodeDefault().Length / 1024} KiB, " +
                          $"skia as used {PngCodec.Encode(_pixels, Size, Size).Length / 1024} KiB");
    }

    /// <summary>Encode with StbImageWriteSharp at its default level.</summary>
    [Benchmark(Baseline = true)]
    public byte[] StbEncode()
    {
        var flipped = Flip(MemoryMarshal.AsBytes(_pixels.AsSpan()), Size);
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(flipped, Size, Size, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Encode with SkiaSharp at its defaults (all filters, deflate level 6).</summary>
    [Benchmark]
    public byte[] SkiaEncodeDefault() => SkiaEncode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6));

    /// <summary>Encode with SkiaSharp as <see cref="PngCodec"/> does.</summary>
    [Benchmark]
    public byte[] SkiaEncodeAsUsed() => PngCodec.Encode(_pixels, Size, Size);

    /// <summary>Decode with StbImageSharp.</summary>
    [Benchmark]
    public Color32[] StbDecode()
    {
        var image = StbImageSharp.ImageResult.FromMemory(_png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var pixels = new Color32[image.Width * image.Height];
        Flip(image.Data, Size).CopyTo(MemoryMarshal.AsBytes(pixels.AsSpan()));
        return pixels;
    }

    /// <summary>Decode with SkiaSharp as <see cref="PngCodec"/> does.</summary>
    [Benchmark]
    public Color32[]? SkiaDecode() => PngCodec.Decode(_png)?.Pixels;

    private byte[] SkiaEncode(SKPngEncoderOptions options)
    {
        var flipped = Flip(MemoryMarshal.AsBytes(_pixels.AsSpan()), Size);
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(flipped, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), Size * 4);
            using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("SkiaSharp could not encode the atlas");
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    private static byte[] Flip(ReadOnlySpan<byte> src, int size)
    {
        var rowBytes = size * 4;
        var flipped = new byte[rowBytes * size];
        for (var y = 0; y < size; y++)
            src.Slice(y * rowBytes, rowBytes).CopyTo(flipped.AsSpan((size - 1 - y) * rowBytes, rowBytes));
        return flipped;
    }

    // Rectangular charts of smooth shading with noisy painted detail, separated by clear gutters.
    internal static Color32[] Atlas(int size)
    {
        var random = new Random(1234);
        var pixels = new Color32[size * size];
        var chart = size / 8;
        for (var cy = 0; cy < 8; cy++)
            for (var cx = 0; cx < 8; cx++)
            {
                var baseR = random.Next(40, 220);
                var baseG = random.Next(40, 220);
                var baseB = random.Next(40, 220);
                for (var y = cy * chart + 4; y < (cy + 1) * chart - 4; y++)
                    for (var x = cx * chart + 4; x < (cx + 1) * chart - 4; x++)
                    {
                        var shade = (x + y) % chart / 4;
                        var grain = random.Next(-6, 7);
                        pixels[y * size + x] = new Color32(Clamp(baseR + shade + grain), Clamp(baseG + shade / 2 + grain), Clamp(baseB - shade / 3 + grain), 255);
                    }
            }
        return pixels;
    }

    private static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);
}
