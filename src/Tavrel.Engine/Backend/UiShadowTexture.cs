using Raylib_cs;

namespace Engine.Backend;

/// <summary>
/// A blurred rounded square drawn as a nine-patch under panels: one textured pass whatever
/// the panel's size, where stacked translucent rectangles would cost their area many times.
/// </summary>
internal sealed class UiShadowTexture : IDisposable
{
    /// <summary>Pixels of fade outside the shape's edge.</summary>
    public const int Margin = 16;
    private const int Size = 4 * Margin;
    private const float CornerRadius = 10;
    private Texture2D _texture;

    /// <summary>The texture, made on first use.</summary>
    public Texture2D Texture => _texture.Id != 0 ? _texture : _texture = Make();

    /// <summary>The nine-patch layout: corners and edges of half the texture each.</summary>
    public static NPatchInfo Patch => new()
    {
        Source = new Rectangle(0, 0, Size, Size),
        Left = Size / 2,
        Top = Size / 2,
        Right = Size / 2,
        Bottom = Size / 2,
        Layout = NPatchLayout.NinePatch,
    };

    private static unsafe Texture2D Make()
    {
        var pixels = new Engine.Rendering.Color32[Size * Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var d = DistanceOutside(x + 0.5f, y + 0.5f);
                var a = d <= 0 ? 1f : MathF.Exp(-(d * d) / (2 * 5.5f * 5.5f));
                pixels[y * Size + x] = new Engine.Rendering.Color32(255, 255, 255, (byte)MathF.Round(a * 255));
            }
        Texture2D texture;
        fixed (Engine.Rendering.Color32* data = pixels)
            texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    // How far a point lies outside the rounded square that fills the texture less its margin.
    private static float DistanceOutside(float x, float y)
    {
        const float lo = Margin + CornerRadius;
        const float hi = Size - Margin - CornerRadius;
        var dx = MathF.Max(0, MathF.Max(lo - x, x - hi));
        var dy = MathF.Max(0, MathF.Max(lo - y, y - hi));
        return MathF.Sqrt(dx * dx + dy * dy) - CornerRadius;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
