using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle in screen pixels, origin at the top left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge.</summary>
    public float Right => X + Width;
    /// <summary>The bottom edge.</summary>
    public float Bottom => Y + Height;
    /// <summary>The top-left corner.</summary>
    public Vector2 Min => new(X, Y);
    /// <summary>The bottom-right corner.</summary>
    public Vector2 Max => new(Right, Bottom);
    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    /// <summary>The size.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>Builds a rectangle from two corners.</summary>
    public static ScreenRect FromCorners(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>True when the point lies inside (left and top edges included, right and bottom excluded).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < Right && p.Y < Bottom;

    /// <summary>The overlap of two rectangles; an empty rectangle when they do not overlap.</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        var x0 = MathF.Max(X, other.X);
        var y0 = MathF.Max(Y, other.Y);
        var x1 = MathF.Min(Right, other.Right);
        var y1 = MathF.Min(Bottom, other.Bottom);
        return new ScreenRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The rectangle shrunk by a margin on every side (grown when negative).</summary>
    public ScreenRect Inset(float margin) => Inset(margin, margin);

    /// <summary>The rectangle shrunk horizontally by <paramref name="dx"/> and vertically by <paramref name="dy"/> on each side.</summary>
    public ScreenRect Inset(float dx, float dy) =>
        new(X + dx, Y + dy, MathF.Max(0, Width - 2 * dx), MathF.Max(0, Height - 2 * dy));

    /// <summary>The rectangle moved by an offset.</summary>
    public ScreenRect Offset(float dx, float dy) => new(X + dx, Y + dy, Width, Height);
}
