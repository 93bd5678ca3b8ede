using Engine.Rendering;
using Tavrel.Content.Atlas;
using Tavrel.Content.Geometry;

namespace Tavrel.Content.Painting;

/// <summary>
/// Paints one texture chart by chart: each pixel of a chart gets the painter's colour at
/// the chart's (u, v); then every painted edge is stretched a few pixels into the empty
/// gutter around it, so mipmaps blend a chart with its own colours and not its neighbours',
/// and whatever is still empty takes the nearest painted colour.
/// </summary>
public static class Canvas
{
    /// <summary>
    /// Paints a texture covering <paramref name="area"/> of an atlas (pixel rows from the
    /// bottom). Charts may reach outside the area; only the part inside is painted.
    /// </summary>
    public static Color32[] Paint(PixelRect area, IReadOnlyList<ChartInfo> charts, Func<ChartInfo, float, float, Rgba> painter, int dilation = SkinAtlas.Dilation)
    {
        var w = area.Width;
        var h = area.Height;
        var pixels = new Color32[w * h];
        var owner = new short[w * h];
        // Rows are painted in parallel; each pixel depends only on its own position, so the result is the same on every run.
        Parallel.For(area.Y, area.Top, y =>
        {
            for (var ci = 0; ci < charts.Count; ci++)
            {
                var c = charts[ci];
                if (y < c.Rect.Y || y >= c.Rect.Top) continue;
                var v = (y + 0.5f - c.Rect.Y) / c.Rect.Height;
                var x0 = Math.Max(area.X, c.Rect.X);
                var x1 = Math.Min(area.Right, c.Rect.Right);
                for (var x = x0; x < x1; x++)
                {
                    var i = (y - area.Y) * area.Width + (x - area.X);
                    var u = (x + 0.5f - c.Rect.X) / c.Rect.Width;
                    pixels[i] = painter(c, u, v).ToColor32();
                    owner[i] = (short)(ci + 1);
                }
            }
        });
        if (dilation > 0) Dilate(area, charts, pixels, owner, dilation);
        FillEmpty(w, h, pixels, owner);
        return pixels;
    }

    // Gutter pixels take the colour of the nearest pixel of the first chart that reaches them.
    private static void Dilate(PixelRect area, IReadOnlyList<ChartInfo> charts, Color32[] pixels, short[] owner, int dilation)
    {
        foreach (var c in charts)
        {
            var r = c.Rect;
            ForEachInside(area, r.Grow(dilation), (x, y, i) =>
            {
                if (owner[i] != 0) return;
                var sx = Math.Clamp(x, r.X, r.Right - 1) - area.X;
                var sy = Math.Clamp(y, r.Y, r.Top - 1) - area.Y;
                if (sx < 0 || sy < 0 || sx >= area.Width || sy >= area.Height) return;
                var src = sy * area.Width + sx;
                if (owner[src] <= 0) return;
                pixels[i] = pixels[src];
                owner[i] = -1;
            });
        }
    }

    // Every pixel no chart reached takes the colour of the nearest painted one (a flood out
    // from the charts, in a fixed order), so even the coarsest mipmap levels, whose texels
    // span gutters and empty corners, blend a chart only with colours of its own edge and
    // never with empty black.
    private static void FillEmpty(int w, int h, Color32[] pixels, short[] owner)
    {
        var queue = new Queue<int>();
        for (var i = 0; i < pixels.Length; i++)
            if (owner[i] != 0) queue.Enqueue(i);
        if (queue.Count == 0) return;
        while (queue.Count > 0)
        {
            var i = queue.Dequeue();
            int x = i % w, y = i / w;
            void Reach(int j)
            {
                if (owner[j] != 0) return;
                pixels[j] = pixels[i];
                owner[j] = -2;
                queue.Enqueue(j);
            }
            if (x > 0) Reach(i - 1);
            if (x < w - 1) Reach(i + 1);
            if (y > 0) Reach(i - w);
            if (y < h - 1) Reach(i + w);
        }
    }

    private static void ForEachInside(PixelRect area, PixelRect rect, Action<int, int, int> body)
    {
        var x0 = Math.Max(area.X, rect.X);
        var x1 = Math.Min(area.Right, rect.Right);
        var y0 = Math.Max(area.Y, rect.Y);
        var y1 = Math.Min(area.Top, rect.Top);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                body(x, y, (y - area.Y) * area.Width + (x - area.X));
    }
}
