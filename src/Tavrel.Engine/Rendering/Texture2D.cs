namespace Engine.Rendering;

/// <summary>
/// A texture with its pixels in CPU memory as <see cref="Color32"/>, row 0 at the bottom
/// of the image. A texture read from a bundle may hold its encoded PNG bytes and decode
/// on first need; it keeps the bytes after that, so that its pixels can be let go again
/// (<see cref="ReleasePixels"/>, which <see cref="DecodedTextures"/> does to keep the decoded
/// images within a budget) and decoded anew when next needed. Writing its pixels through
/// the texture's own operations, or <see cref="Apply"/>, makes them its only copy. <see cref="Apply"/>
/// marks the pixels for upload; the renderer uploads lazily when the texture is first drawn
/// after that.
/// </summary>
public sealed class Texture2D
{
    private Color32[]? _pixels;
    private byte[]? _encoded;

    /// <summary>Creates a transparent texture of a size.</summary>
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color32[width * height];
    }

    private Texture2D(int width, int height, string name, Color32[] pixels)
    {
        Width = width;
        Height = height;
        Name = name;
        _pixels = pixels;
    }

    /// <summary>
    /// A texture whose pixels are not cleared, for a caller that writes every one of them
    /// (an atlas fully covered by its blocks): it saves a pass over the memory.
    /// </summary>
    public static Texture2D CreateUncleared(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        return new Texture2D(width, height, name, GC.AllocateUninitializedArray<Color32>(width * height));
    }

    private Texture2D(int width, int height, string name, byte[] encoded)
    {
        Width = width;
        Height = height;
        Name = name;
        _encoded = encoded;
    }

    /// <summary>The width in pixels.</summary>
    public int Width { get; }
    /// <summary>The height in pixels.</summary>
    public int Height { get; }
    /// <summary>The texture's name (its asset name when it came from a bundle).</summary>
    public string Name { get; set; }

    /// <summary>Whether the GPU copy gets mipmaps (trilinear filtering).</summary>
    public bool MipMaps { get; set; } = true;

    /// <summary>Whether sampling is bilinear/trilinear (true) or nearest (false).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>
    /// Whether smooth, mipmapped sampling is also anisotropic, which keeps detail crisp on
    /// surfaces seen at a grazing angle. Soft textures (gradients, blurred shadows) look the
    /// same without it, and a software rasteriser draws them several times cheaper. (On a
    /// software rasteriser no texture is filtered anisotropically: the backend picks the
    /// level from the renderer.)
    /// </summary>
    public bool Anisotropic { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/>; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Backend data (the GPU copy); owned by the renderer backend.</summary>
    internal object? GpuData { get; set; }

    /// <summary>True when the pixels are in memory (not only the encoded bytes).</summary>
    public bool IsDecoded => Volatile.Read(ref _pixels) != null;

    /// <summary>True when the texture holds its encoded bytes, so its pixels can be let go and decoded again.</summary>
    public bool CanReleasePixels => Volatile.Read(ref _encoded) != null;

    /// <summary>
    /// Lets the decoded pixels go when the encoded bytes are kept (the next read decodes them
    /// again); does nothing otherwise. Arrays already handed out stay valid for their holders.
    /// Any thread may call it.
    /// </summary>
    public void ReleasePixels()
    {
        var bytes = Volatile.Read(ref _encoded);
        if (bytes == null) return;
        lock (bytes)
        {
            if (Volatile.Read(ref _encoded) == null) return;
            Volatile.Write(ref _pixels, null);
        }
    }

    /// <summary>Creates a texture from PNG bytes, decoding at once. Null when the bytes are not a readable PNG.</summary>
    public static Texture2D? FromPng(byte[] png, string name = "Texture")
    {
        var decoded = PngCodec.Decode(png);
        if (decoded == null) return null;
        var t = new Texture2D(decoded.Value.Width, decoded.Value.Height, name);
        t._pixels = decoded.Value.Pixels;
        return t;
    }

    /// <summary>
    /// Creates a texture that keeps its PNG bytes and decodes them on first use. The size
    /// is read from the header; null when the header is not a PNG one.
    /// </summary>
    public static Texture2D? FromPngLazy(byte[] png, string name = "Texture")
    {
        var size = PngCodec.ReadSize(png);
        if (size == null) return null;
        return new Texture2D(size.Value.Width, size.Value.Height, name, png);
    }

    /// <summary>The pixel array itself (decoded on first need); callers may read and write it, then <see cref="Apply"/>.</summary>
    public Color32[] Pixels => Volatile.Read(ref _pixels) ?? DecodeOnce();

    /// <summary>
    /// Decodes the PNG bytes now, unless that was done. Any thread may call it, also several
    /// at once: a texture is decoded once. Callers that decode many textures spread them
    /// over threads this way and read the pixels afterwards.
    /// </summary>
    public void Decode() => _ = Volatile.Read(ref _pixels) ?? DecodeOnce();

    private Color32[] DecodeOnce()
    {
        // The encoded bytes are the lock: they stay as long as the pixels may be let go.
        var bytes = Volatile.Read(ref _encoded);
        if (bytes == null) return Volatile.Read(ref _pixels) ?? InterlockedFirst(new Color32[Width * Height]);
        Color32[] pixels;
        lock (bytes)
        {
            if (Volatile.Read(ref _pixels) is { } ready) return ready;
            var decoded = PngCodec.Decode(bytes);
            var failed = decoded == null || decoded.Value.Width != Width || decoded.Value.Height != Height;
            if (failed)
            {
                Services.Log.Error($"Texture \"{Name}\" could not be decoded; it is shown blank.");
                pixels = new Color32[Width * Height];
            }
            else
            {
                pixels = decoded!.Value.Pixels;
            }
            Volatile.Write(ref _pixels, pixels);
            // Bytes that do not decode are not kept: the blank stands, and is logged once.
            if (failed) Volatile.Write(ref _encoded, null);
        }
        // Outside the lock: keeping to the budget may take other textures' locks.
        if (CanReleasePixels) DecodedTextures.Add(this, 4L * pixels.Length);
        return pixels;
    }

    // Pixels for a texture that had none: the first array set wins.
    private Color32[] InterlockedFirst(Color32[] pixels) => Interlocked.CompareExchange(ref _pixels, pixels, null) ?? pixels;

    // The pixels are about to change: from now on they are the only copy, never let go.
    private Color32[] Owned()
    {
        var pixels = Pixels;
        if (Volatile.Read(ref _encoded) is { } bytes)
            lock (bytes)
            {
                pixels = Volatile.Read(ref _pixels) ?? pixels;
                Volatile.Write(ref _pixels, pixels);
                Volatile.Write(ref _encoded, null);
            }
        return pixels;
    }

    /// <summary>Marks the texture as just used, so the decoded-image budget lets it go last.</summary>
    public void Touch()
    {
        if (CanReleasePixels) DecodedTextures.Touch(this);
    }

    /// <summary>A copy of all pixels.</summary>
    public Color32[] GetPixels32() => (Color32[])Pixels.Clone();

    /// <summary>Replaces all pixels; the array must have Width × Height entries.</summary>
    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != Width * Height)
            throw new ArgumentException($"expected {Width * Height} pixels, got {pixels.Length}", nameof(pixels));
        Array.Copy(pixels, Owned(), pixels.Length);
    }

    /// <summary>Writes a block of w × h pixels (rows bottom-up) with its lower-left corner at (x, y).</summary>
    public void SetPixels32(int x, int y, int w, int h, ReadOnlySpan<Color32> block)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > Width || y + h > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"block {x},{y} {w}×{h} lies outside {Width}×{Height}");
        if (block.Length < w * h) throw new ArgumentException("the block holds fewer than w × h pixels", nameof(block));
        var dst = Owned();
        for (var row = 0; row < h; row++)
            block.Slice(row * w, w).CopyTo(dst.AsSpan((y + row) * Width + x, w));
    }

    /// <summary>Reads a block of w × h pixels with its lower-left corner at (x, y).</summary>
    public Color32[] GetPixels32(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > Width || y + h > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"block {x},{y} {w}×{h} lies outside {Width}×{Height}");
        var src = Pixels;
        var block = new Color32[w * h];
        for (var row = 0; row < h; row++)
            src.AsSpan((y + row) * Width + x, w).CopyTo(block.AsSpan(row * w, w));
        return block;
    }

    /// <summary>The pixel at (x, y), y counted from the bottom.</summary>
    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];

    /// <summary>Sets the pixel at (x, y), y counted from the bottom.</summary>
    public void SetPixel(int x, int y, Color32 c) => Owned()[y * Width + x] = c;

    /// <summary>Marks the pixels as changed so the GPU copy is refreshed; they become the texture's only copy.</summary>
    public void Apply()
    {
        if (Volatile.Read(ref _encoded) != null) Owned();
        MipLevels = null;
        Version++;
    }

    /// <summary>
    /// <see cref="Apply"/>, handing over the smaller levels of the new pixels as well
    /// (<see cref="MipChain"/>: level 1 first, down to 1 × 1), so that the GPU copy is given
    /// them instead of making them. Levels of the wrong number or size are not used.
    /// </summary>
    public void ApplyWithLevels(Color32[][] levels)
    {
        Apply();
        MipLevels = levels;
    }

    /// <summary>The levels handed over with the last <see cref="ApplyWithLevels"/>; null after a plain <see cref="Apply"/>.</summary>
    public Color32[][]? MipLevels { get; private set; }

    /// <summary>The image as PNG bytes (rows top-down, as PNG stores them).</summary>
    public byte[] EncodeToPng() => PngCodec.Encode(Pixels, Width, Height);
}
