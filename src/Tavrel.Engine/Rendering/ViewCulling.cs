using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Where a box lands in a camera's view: whether it lies wholly outside the view, and the
/// pixels it may cover. Boxes are in an object's own space with the matrix that takes them
/// to clip space (object to world, view, projection; row vectors as System.Numerics has them).
/// Both answers are conservative: a box that might show is never called outside, and its
/// pixel rectangle holds every pixel it can touch.
/// </summary>
public static class ViewCulling
{
    /// <summary>True when every corner of the box lies beyond the same side of the view (left, right, below, above, before the near or past the far plane).</summary>
    public static bool IsOutside(Vector3 min, Vector3 max, in Matrix4x4 toClip)
    {
        // One bit per side a corner lies beyond; a side every corner shares hides the box.
        var shared = 0b111111;
        for (var i = 0; i < 8; i++)
        {
            var c = Vector4.Transform(Corner(min, max, i), toClip);
            var outside = 0;
            if (c.X < -c.W) outside |= 1;
            if (c.X > c.W) outside |= 2;
            if (c.Y < -c.W) outside |= 4;
            if (c.Y > c.W) outside |= 8;
            if (c.Z < -c.W) outside |= 16;
            if (c.Z > c.W) outside |= 32;
            shared &= outside;
            if (shared == 0) return false;
        }
        return true;
    }

    /// <summary>
    /// The pixels of a <paramref name="width"/> × <paramref name="height"/> viewport the box may
    /// cover, as whole pixels with the origin at the bottom left (as OpenGL counts them),
    /// clipped to the viewport and grown by a pixel; the whole viewport when the box reaches
    /// behind the camera's plane. Empty (zero size) when it covers none.
    /// </summary>
    public static (int X, int Y, int Width, int Height) PixelRect(Vector3 min, Vector3 max, in Matrix4x4 toClip, int width, int height)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var c = Vector4.Transform(Corner(min, max, i), toClip);
            // A corner on or behind the eye's plane projects nowhere useful: anything may show.
            if (c.W <= 1e-5f) return (0, 0, width, height);
            var ndc = new Vector2(c.X, c.Y) / c.W;
            lo = Vector2.Min(lo, ndc);
            hi = Vector2.Max(hi, ndc);
        }
        var x0 = Math.Clamp((int)MathF.Floor((lo.X * 0.5f + 0.5f) * width) - 1, 0, width);
        var y0 = Math.Clamp((int)MathF.Floor((lo.Y * 0.5f + 0.5f) * height) - 1, 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling((hi.X * 0.5f + 0.5f) * width) + 1, 0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling((hi.Y * 0.5f + 0.5f) * height) + 1, 0, height);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static Vector4 Corner(Vector3 min, Vector3 max, int i)
        => new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z, 1f);
}
