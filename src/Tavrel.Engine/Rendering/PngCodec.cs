using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Engine.Services;
using SkiaSharp;

namespace Engine.Rendering;

/// <summary>
/// PNG reading and writing through SkiaSharp (measured faster than the alternatives: see
/// bench/Tavrel.Benchmarks/PngBenchmarks.cs). PNG rows run top-down while textures keep
/// row 0 at the bottom, so both directions flip. Pixels are straight (not premultiplied)
/// RGBA. Damaged input yields null, never an exception; safe to call from any thread.
/// </summary>
public static class PngCodec
{
    /// <summary>The largest width or height read; larger headers are refused before anything is allocated.</summary>
    public const int MaxDimension = 8192;

    /// <summary>
    /// The most pixels an image read may have (4096 × 4096, 64 MiB decoded): four times the
    /// largest atlas. Larger headers are refused before anything is allocated.
    /// </summary>
    public const int MaxPixels = 4096 * 4096;

    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    // The "Sub" filter with fast deflate: several times quicker than adaptive filtering at
    // the default level, for files about a tenth larger. Saves run while the user waits.
    private static readonly SKPngEncoderOptions EncodeOptions = new(SKPngEncoderFilterFlags.Sub, 1);

    /// <summary>Width and height from a PNG header, or null when it is not one or is refused (see <see cref="HeaderProblem"/>).</summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> png) => Check(png, out var size) == null ? size : null;

    /// <summary>
    /// Why a PNG header is refused before decoding, or null when it is usable: it is not a
    /// PNG header, a side is larger than <see cref="MaxDimension"/>, there are more than
    /// <see cref="MaxPixels"/> pixels, or the file is too short to hold them at the best
    /// compression deflate has.
    /// </summary>
    public static string? HeaderProblem(ReadOnlySpan<byte> png) => Check(png, out _);

    private static string? Check(ReadOnlySpan<byte> png, out (int Width, int Height) size)
    {
        size = default;
        if (png.Length < 29 || !png[..8].SequenceEqual(Signature)
            || png[12] != (byte)'I' || png[13] != (byte)'H' || png[14] != (byte)'D' || png[15] != (byte)'R')
            return "it is not PNG data";
        var w = BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        var h = BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        if (w <= 0 || h <= 0) return $"its header claims {w} × {h} pixels";
        if (w > MaxDimension || h > MaxDimension || (long)w * h > MaxPixels)
            return $"its header claims {w} × {h} pixels, more than the {MaxDimension} per side and {MaxPixels} in all that are read";
        var channels = png[25] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0) return $"its header names the unknown colour type {png[25]}";
        // Each row is a filter byte and its packed pixels; the compressed rows fit in the file.
        var rowBytes = 1 + ((long)w * channels * png[24] + 7) / 8;
        if (rowBytes * h > Deflate.MaxInflatedBytes(png.Length))
            return $"its header claims {w} × {h} pixels, more than its {png.Length} bytes can hold";
        size = (w, h);
        return null;
    }

    /// <summary>Decodes PNG bytes into bottom-up RGBA pixels; null when the data is damaged, incomplete or refused by <see cref="HeaderProblem"/>.</summary>
    public static (int Width, int Height, Color32[] Pixels)? Decode(byte[] png)
    {
        var size = ReadSize(png);
        if (size == null) return null;
        try
        {
            using var data = SKData.CreateCopy(png);
            using var codec = SKCodec.Create(data);
            if (codec == null || codec.Info.Width != size.Value.Width || codec.Info.Height != size.Value.Height) return null;
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            // Decoded straight into the texture's array and flipped in place: one image in memory, not two.
            var pixels = GC.AllocateUninitializedArray<Color32>(info.Width * info.Height);
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            SKCodecResult result;
            try
            {
                result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            }
            finally
            {
                handle.Free();
            }
            // An incomplete image would load as partly blank: treat it as the damage it is.
            if (result != SKCodecResult.Success) return null;
            FlipInPlace(MemoryMarshal.AsBytes(pixels.AsSpan()), info.Width * 4, info.Height);
            return (info.Width, info.Height, pixels);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Encodes bottom-up RGBA pixels as PNG bytes.</summary>
    /// <exception cref="ArgumentException">The array does not hold width × height pixels.</exception>
    public static byte[] Encode(Color32[] pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"expected {width} × {height} pixels, got {pixels.Length}", nameof(pixels));
        var rowBytes = width * 4;
        var topDown = new byte[rowBytes * height];
        FlipRows(pixels, topDown, width, height);
        return EncodeTopDown(topDown, width, height);
    }

    /// <summary>
    /// Encodes RGBA bytes whose rows already run top-down, as PNG stores them (see
    /// <see cref="FlipRows"/>); only the first width × height × 4 bytes are read.
    /// </summary>
    /// <exception cref="ArgumentException">The array holds fewer than width × height pixels.</exception>
    public static byte[] EncodeTopDown(byte[] rgba, int width, int height)
    {
        var rowBytes = width * 4;
        if (width <= 0 || height <= 0 || rgba.Length < (long)rowBytes * height)
            throw new ArgumentException($"expected {width} × {height} pixels, got {rgba.Length / 4}", nameof(rgba));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), rowBytes);
            using var encoded = pixmap.Encode(EncodeOptions) ?? throw new InvalidOperationException("the PNG encoder failed");
            return encoded.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>Copies bottom-up pixels into <paramref name="topDown"/> with the rows in PNG order (top first).</summary>
    public static void FlipRows(ReadOnlySpan<Color32> pixels, Span<byte> topDown, int width, int height)
        => Flip(MemoryMarshal.AsBytes(pixels), topDown, width * 4, height);

    private static void FlipInPlace(Span<byte> rows, int rowBytes, int count)
    {
        var spare = ArrayPool<byte>.Shared.Rent(rowBytes);
        try
        {
            var temp = spare.AsSpan(0, rowBytes);
            for (int top = 0, bottom = count - 1; top < bottom; top++, bottom--)
            {
                var a = rows.Slice(top * rowBytes, rowBytes);
                var b = rows.Slice(bottom * rowBytes, rowBytes);
                a.CopyTo(temp);
                b.CopyTo(a);
                temp.CopyTo(b);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(spare);
        }
    }

    private static void Flip(ReadOnlySpan<byte> src, Span<byte> dst, int rowBytes, int rows)
    {
        for (var y = 0; y < rows; y++)
            src.Slice(y * rowBytes, rowBytes).CopyTo(dst.Slice((rows - 1 - y) * rowBytes, rowBytes));
    }
}
