/*
 * Tests the PNG codec and the lazy textures built on it. Good data has to survive a round trip and
 * appear the right way up to another decoder; damaged or oversized data has to give null, with the
 * size refused from the header before memory is taken for it. The last test has eight threads
 * decode one texture together and expects a single shared result.
 */
using Engine.Rendering;
using Tavrel.Engine.Tests.Support;

namespace Tavrel.Engine.Tests.Rendering;

public sealed class PngCodecTests
{
    // Every channel value in every position, alpha included: transparent pixels keep their colour.
    private static Color32[] AllValues(int w, int h)
    {
        var pixels = new Color32[w * h];
        // The casts wrap at 256, and as 7, 13 and 31 are odd, every channel runs through all 256
        // values in any 256 pixels in a row.
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32((byte)i, (byte)(i * 7), (byte)(i * 13), (byte)(i * 31));
        return pixels;
    }

    [Fact]
    public void Pixels_round_trip_exactly_with_row_0_at_the_bottom()
    {
        var pixels = AllValues(37, 19);
        var png = PngCodec.Encode(pixels, 37, 19);
        var back = PngCodec.Decode(png)!.Value;
        Assert.Equal((37, 19), (back.Width, back.Height));
        Assert.Equal(pixels, back.Pixels);
        Assert.Equal((37, 19), PngCodec.ReadSize(png));
    }

    [Fact]
    public void The_first_row_of_the_file_is_the_top_of_the_texture()
    {
        var texture = new Texture2D(1, 2);
        texture.SetPixel(0, 0, new Color32(255, 0, 0, 255)); // bottom
        texture.SetPixel(0, 1, new Color32(0, 0, 255, 255)); // top
        // Read with Skia, because a flip made in both Encode and Decode would cancel out in a
        // round trip.
        using var codec = SkiaSharp.SKCodec.Create(new MemoryStream(texture.EncodeToPng()));
        using var bitmap = SkiaSharp.SKBitmap.Decode(codec);
        Assert.Equal(new SkiaSharp.SKColor(0, 0, 255, 255), bitmap.GetPixel(0, 0));
    }

    /// <summary>
    /// Offsets follow the PNG layout: an 8-byte signature and a 25-byte IHDR chunk make 33, with
    /// the width at 16 to 19, high byte first, and the checksum at 29. Bytes 0, 1, 0, 0 claim a
    /// width of 65536.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "empty", _ => Array.Empty<byte>() },
        { "truncated to the header", p => p[..33] },
        { "truncated in the data", p => p[..(p.Length / 2)] },
        { "flipped data bytes", p => Xor(p, p.AsSpan().IndexOf("IDAT"u8) + 20, 24) },
        { "flipped header checksum", p => Xor(p, 29, 1) },
        { "size beyond the limit", p => { var d = (byte[])p.Clone(); d[16] = 0; d[17] = 1; d[18] = 0; d[19] = 0; return d; } },
        { "not a png", _ => "GIF89a and more bytes to be long enough"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_data_gives_null(string what, Func<byte[], byte[]> damage)
    {
        var png = PngCodec.Encode(AllValues(64, 64), 64, 64);
        Assert.True(PngCodec.Decode(damage(png)) == null, what);
    }

    /// <summary>
    /// 8192 × 8192 is 67108864 pixels, over the total cap though each side is allowed; 4000 × 4000
    /// is 16000000, under it, and falls to the file length check.
    /// </summary>
    [Theory]
    [InlineData(60000, 60000, "more than the 8192 per side")]
    [InlineData(8192, 8192, "16777216 in all")]
    [InlineData(8192, 1, null)] // a long strip is within both caps and fits the bytes at deflate's best
    [InlineData(4000, 4000, "more than its")] // within the caps, but the file is far too short for it
    [InlineData(0, 16, "0 × 16")]
    public void A_header_is_refused_by_its_caps_and_by_the_file_length_before_anything_is_allocated(int width, int height, string? reason)
    {
        var png = TestPack.WithClaimedSize(PngCodec.Encode(AllValues(64, 64), 64, 64), width, height);
        // Counts this thread's allocations alone, so tests running beside it do not disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var decoded = PngCodec.Decode(png);
        var lazy = Texture2D.FromPngLazy(png);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(decoded); // the image data is of another size: even a header that passes fails in the decoder
        if (reason == null)
        {
            Assert.Null(PngCodec.HeaderProblem(png));
            // The lazy texture takes its size from the header and has decoded nothing yet, so it
            // exists although Decode failed.
            Assert.Equal((width, height), (lazy!.Width, lazy.Height));
            return;
        }
        Assert.Contains(reason, PngCodec.HeaderProblem(png));
        Assert.Null(lazy);
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated");
    }

    private static byte[] Xor(byte[] data, int at, int count)
    {
        var d = (byte[])data.Clone();
        // Works on a copy and stops at the end of the data, so a range may run past it.
        for (var i = at; i < at + count && i < d.Length; i++) d[i] ^= 0xA5;
        return d;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lazy_texture_decoded_from_many_threads_at_once_decodes_once(bool damaged)
    {
        var pixels = AllValues(64, 48);
        var png = PngCodec.Encode(pixels, 64, 48);
        // The last 12 bytes are the IEND chunk, so this hits what stands before it; the header
        // stays good and FromPngLazy still returns a texture.
        if (damaged) png[^20] ^= 0xFF;
        using var capture = global::Engine.Services.Log.Capture();
        var texture = Texture2D.FromPngLazy(png, "shared")!;
        // The barrier, the item count and the degree of parallelism must stay equal: with fewer
        // than eight running, SignalAndWait would not return.
        using var start = new Barrier(8);
        var seen = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8).Select(_ =>
        {
            start.SignalAndWait();
            texture.Decode();
            return texture.Pixels;
        }).ToList();
        // The same array instance for all eight shows one decode. Damaged data gives a blank array
        // of full size and one logged error, not eight.
        Assert.All(seen, p => Assert.Same(seen[0], p));
        Assert.Equal(damaged ? new Color32[pixels.Length] : pixels, seen[0]);
        Assert.Equal(damaged ? 1 : 0, capture.Errors.Count(l => l.Contains("\"shared\" could not be decoded")));
    }
}
