namespace Tavrel.Content.Geometry;

/// <summary>A rectangle of texture pixels, measured from the left and bottom edges.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>One past the rightmost column.</summary>
    public int Right => X + Width;

    /// <summary>One past the topmost row.</summary>
    public int Top => Y + Height;

    /// <summary>True when the pixel lies inside.</summary>
    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Top;

    /// <summary>True when the other rectangle lies wholly inside this one.</summary>
    public bool Contains(PixelRect other) => other.X >= X && other.Y >= Y && other.Right <= Right && other.Top <= Top;

    /// <summary>The rectangle grown by a margin on every side.</summary>
    public PixelRect Grow(int margin) => new(X - margin, Y - margin, Width + 2 * margin, Height + 2 * margin);

    /// <summary>A sub-rectangle given in fractions of this one (u, v from the lower-left corner).</summary>
    public PixelRect Sub(float u0, float v0, float u1, float v1)
    {
        var x0 = X + (int)MathF.Round(u0 * Width);
        var y0 = Y + (int)MathF.Round(v0 * Height);
        var x1 = X + (int)MathF.Round(u1 * Width);
        var y1 = Y + (int)MathF.Round(v1 * Height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
