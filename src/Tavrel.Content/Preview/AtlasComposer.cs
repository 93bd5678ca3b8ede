using Engine.Rendering;
using Tavrel.Content.Atlas;

namespace Tavrel.Content.Preview;

/// <summary>Lays slot textures over a skin texture at their rectangles, in the order given (source-over), for previews.</summary>
public static class AtlasComposer
{
    /// <summary>The composed 1024 × 1024 atlas.</summary>
    public static Color32[] Compose(Color32[] skin, IEnumerable<(TextureType Type, Color32[] Pixels)> layers)
    {
        var atlas = (Color32[])skin.Clone();
        foreach (var (type, pixels) in layers)
        {
            var r = SkinAtlas.SlotRect(type);
            for (var y = 0; y < r.Height; y++)
            {
                for (var x = 0; x < r.Width; x++)
                {
                    var s = pixels[y * r.Width + x];
                    if (s.a == 0) continue;
                    var i = (r.Y + y) * SkinAtlas.Size + r.X + x;
                    var d = atlas[i];
                    var a = s.a / 255f;
                    atlas[i] = new Color32((byte)(s.r * a + d.r * (1 - a)), (byte)(s.g * a + d.g * (1 - a)), (byte)(s.b * a + d.b * (1 - a)), 255);
                }
            }
        }
        return atlas;
    }

    /// <summary>Copies a block of pixels into a larger image at (x, y), scaled to fit w × h by nearest sampling; transparent texels show a checker.</summary>
    public static void Blit(Color32[] dst, int dstWidth, int x, int y, int w, int h, Color32[] src, int srcWidth, int srcHeight)
    {
        for (var j = 0; j < h; j++)
        {
            for (var i = 0; i < w; i++)
            {
                var s = src[(j * srcHeight / h) * srcWidth + i * srcWidth / w];
                var checker = ((i / 8 + j / 8) & 1) == 0 ? (byte)70 : (byte)90;
                var a = s.a / 255f;
                dst[(y + j) * dstWidth + x + i] = new Color32((byte)(s.r * a + checker * (1 - a)), (byte)(s.g * a + checker * (1 - a)), (byte)(s.b * a + checker * (1 - a)), 255);
            }
        }
    }
}
