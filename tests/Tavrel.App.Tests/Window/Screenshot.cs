using System.Numerics;
using Engine.Rendering;

namespace Tavrel.App.Tests.Window;

/// <summary>A saved frame, read with the origin at the top-left as the screen has it.</summary>
internal sealed class Screenshot
{
    private readonly Texture2D _image;

    public Screenshot(string path)
    {
        _image = Texture2D.FromPng(File.ReadAllBytes(path)) ?? throw new InvalidDataException($"{path} is not a PNG");
    }

    public int Width => _image.Width;
    public int Height => _image.Height;

    /// <summary>The pixel at (x, y), y counted down from the top.</summary>
    public Color32 At(int x, int y) => _image.GetPixel(Math.Clamp(x, 0, Width - 1), Height - 1 - Math.Clamp(y, 0, Height - 1));

    /// <summary>The mean colour of a (2r+1)² patch around a screen point, as 0..255 floats.</summary>
    public Vector3 Mean(Vector2 point, int r = 2)
    {
        var sum = Vector3.Zero;
        for (var dy = -r; dy <= r; dy++)
            for (var dx = -r; dx <= r; dx++)
            {
                var c = At((int)point.X + dx, (int)point.Y + dy);
                sum += new Vector3(c.r, c.g, c.b);
            }
        return sum / ((2 * r + 1) * (2 * r + 1));
    }

    /// <summary>Perceived brightness of a pixel, 0..255.</summary>
    public float Luma(int x, int y)
    {
        var c = At(x, y);
        return 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
    }
}
