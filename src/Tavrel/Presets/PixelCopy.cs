using System.Buffers;
using Engine.Rendering;

namespace Tavrel;

/// <summary>
/// A copy of a texture's pixels taken on the frame thread, so that the image can be encoded
/// on another thread while the texture itself goes on changing (the armour atlas's pixel
/// array is reused by later builds). The rows are copied in PNG order, which spares the
/// encoder a second copy; the memory comes from the shared pool, and later saves reuse it
/// rather than touch fresh pages (a fresh 16 MiB array costs several times its copy).
/// </summary>
internal sealed class PixelCopy : IDisposable
{
    private byte[]? _topDown;

    private PixelCopy(int width, int height, byte[] topDown)
    {
        Width = width;
        Height = height;
        _topDown = topDown;
    }

    /// <summary>The width in pixels.</summary>
    public int Width { get; }

    /// <summary>The height in pixels.</summary>
    public int Height { get; }

    /// <summary>Copies the texture's pixels as they are now (a texture still encoded is decoded first).</summary>
    public static PixelCopy Of(Texture2D texture)
    {
        var bytes = ArrayPool<byte>.Shared.Rent(ByteLength(texture));
        PngCodec.FlipRows(texture.Pixels, bytes, texture.Width, texture.Height);
        return new PixelCopy(texture.Width, texture.Height, bytes);
    }

    /// <summary>The bytes a copy of <paramref name="texture"/> takes.</summary>
    public static int ByteLength(Texture2D texture) => texture.Width * texture.Height * 4;

    /// <summary>
    /// Memory for copies of these sizes, taken from the pool (or made) and written once, so
    /// that its pages are in place. Any thread may call it; hand the buffers to
    /// <see cref="Keep"/> on the thread that will take the copies.
    /// </summary>
    public static byte[][] Prepare(IReadOnlyList<int> byteLengths)
    {
        var buffers = new byte[byteLengths.Count][];
        for (var i = 0; i < buffers.Length; i++)
        {
            buffers[i] = ArrayPool<byte>.Shared.Rent(byteLengths[i]);
            // Fresh memory costs a page fault per page on first write; paid here, not in a frame.
            buffers[i].AsSpan().Clear();
        }
        return buffers;
    }

    /// <summary>Puts prepared buffers in the pool of the calling thread, where the next copies find them.</summary>
    public static void Keep(IEnumerable<byte[]> buffers)
    {
        foreach (var buffer in buffers) ArrayPool<byte>.Shared.Return(buffer);
    }

    /// <summary>The copy as PNG bytes; any thread may call it, until the copy is disposed.</summary>
    public byte[] EncodeToPng() => PngCodec.EncodeTopDown(_topDown ?? throw new ObjectDisposedException(nameof(PixelCopy)), Width, Height);

    /// <summary>Gives the memory back to the pool; call it on the thread that took the copy, once nothing encodes it.</summary>
    public void Dispose()
    {
        if (_topDown == null) return;
        ArrayPool<byte>.Shared.Return(_topDown);
        _topDown = null;
    }
}
