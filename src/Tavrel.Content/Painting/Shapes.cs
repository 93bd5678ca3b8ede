namespace Tavrel.Content.Painting;

/// <summary>Small shaping functions the painters share.</summary>
public static class Shapes
{
    /// <summary>Hermite step from 0 at e0 to 1 at e1 (e0 may exceed e1 for a falling step).</summary>
    public static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>exp(−x²).</summary>
    public static float Gauss(float x) => MathF.Exp(-x * x);

    /// <summary>1 inside a band of half-width w around 0, fading over the soft edge.</summary>
    public static float Band(float x, float w, float soft) => 1 - Smooth(w - soft, w + soft, MathF.Abs(x));

    /// <summary>The distance from (x, y) to the segment (ax, ay)–(bx, by).</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        var t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy + 1e-12f), 0, 1);
        float px = ax + t * dx - x, py = ay + t * dy - y;
        return MathF.Sqrt(px * px + py * py);
    }

    /// <summary>The smaller angular distance between two u values on a tube (0..0.5).</summary>
    public static float AroundDistance(float u, float target)
    {
        var d = MathF.Abs(u - target) % 1f;
        return MathF.Min(d, 1 - d);
    }
}
