using StbImageSharp;
using StbImageWriteSharp;

namespace Engine.Rendering;

/// <summary>
/// PNG reading and writing. PNG rows run top-down while textures keep row 0 at the
/// bottom, so both directions flip. Damaged input yields null, never an exception.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Width and height from a PNG header, or null when it is not one.</summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> png)
    {
        if (png.Length < 24 || !png[..8].SequenceEqual(Signature)) return null;
        if (png[12] != (byte)'I' || png[13] != (byte)'H' || png[14] != (byte)'D' || png[15] != (byte)'R') return null;
        var w = png[16] << 24 | png[17] << 16 | png[18] << 8 | png[19];
        var h = png[20] << 24 | png[21] << 16 | png[22] << 8 | png[23];
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384) return null;
        return (w, h);
    }

    /// <summary>Decodes PNG bytes into bottom-up RGBA pixels; null when the data is damaged.</summary>
    public static (int Width, int Height, Color32[] Pixels)? Decode(byte[] png)
    {
        var size = ReadSize(png);
        if (size == null) return null;
        try
        {
            var image = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image.Width != size.Value.Width || image.Height != size.Value.Height) return null;
            var pixels = new Color32[image.Width * image.Height];
            var dst = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan());
            var rowBytes = image.Width * 4;
            for (var y = 0; y < image.Height; y++)
                image.Data.AsSpan((image.Height - 1 - y) * rowBytes, rowBytes).CopyTo(dst.Slice(y * rowBytes, rowBytes));
            return (image.Width, image.Height, pixels);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Encodes bottom-up RGBA pixels as PNG bytes.</summary>
    public static byte[] Encode(Color32[] pixels, int width, int height)
    {
        var rowBytes = width * 4;
        var src = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan());
        var flipped = new byte[rowBytes * height];
        for (var y = 0; y < height; y++)
            src.Slice(y * rowBytes, rowBytes).CopyTo(flipped.AsSpan((height - 1 - y) * rowBytes, rowBytes));
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(flipped, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
