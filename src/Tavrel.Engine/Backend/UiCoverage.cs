using Engine.UI;

namespace Engine.Backend;

/// <summary>
/// Where on the screen a UI picture has anything drawn, as a few whole-pixel rectangles. The
/// screen is cut into square cells; every cell that a draw's bounds (grown by a slack, as
/// bounds are estimates) touch is kept, and the kept cells are merged into rectangles, row
/// runs first and equal runs of neighbouring rows then. Pasting the picture back over only
/// these rectangles leaves the open stage between the panels alone: a software rasteriser
/// blends every pixel a quad covers, transparent or not.
/// </summary>
internal static class UiCoverage
{
    /// <summary>The side of a cell in pixels.</summary>
    public const int CellSize = 32;

    /// <summary>Pixels added around every draw's bounds before its cells are marked.</summary>
    public const int Slack = 2;

    /// <summary>The rectangles, clipped to the screen, that hold every one of <paramref name="count"/> draws' bounds.</summary>
    public static List<ScreenRect> Rectangles(int count, Func<int, ScreenRect> boundsOf, int width, int height)
    {
        var result = new List<ScreenRect>();
        if (count == 0 || width <= 0 || height <= 0) return result;
        var columns = (width + CellSize - 1) / CellSize;
        var rows = (height + CellSize - 1) / CellSize;
        var marked = new bool[columns * rows];
        for (var i = 0; i < count; i++)
        {
            var b = boundsOf(i);
            if (b.Width <= 0 || b.Height <= 0) continue;
            var x0 = Math.Clamp((int)MathF.Floor(b.X) - Slack, 0, width);
            var y0 = Math.Clamp((int)MathF.Floor(b.Y) - Slack, 0, height);
            var x1 = Math.Clamp((int)MathF.Ceiling(b.Right) + Slack, 0, width);
            var y1 = Math.Clamp((int)MathF.Ceiling(b.Bottom) + Slack, 0, height);
            if (x1 <= x0 || y1 <= y0) continue;
            for (var row = y0 / CellSize; row <= (y1 - 1) / CellSize; row++)
                for (var column = x0 / CellSize; column <= (x1 - 1) / CellSize; column++)
                    marked[row * columns + column] = true;
        }
        // Runs of marked cells per row; a run equal to one of the row above grows that rectangle.
        var open = new List<(int From, int To, int Index)>();
        for (var row = 0; row < rows; row++)
        {
            var next = new List<(int From, int To, int Index)>();
            for (var column = 0; column < columns;)
            {
                if (!marked[row * columns + column])
                {
                    column++;
                    continue;
                }
                var from = column;
                while (column < columns && marked[row * columns + column]) column++;
                var above = open.FindIndex(r => r.From == from && r.To == column);
                if (above >= 0)
                {
                    var index = open[above].Index;
                    var r = result[index];
                    result[index] = r with { Height = Math.Min(height, (row + 1) * CellSize) - r.Y };
                    next.Add(open[above]);
                }
                else
                {
                    var x = from * CellSize;
                    var y = row * CellSize;
                    result.Add(new ScreenRect(x, y, Math.Min(width, column * CellSize) - x, Math.Min(height, (row + 1) * CellSize) - y));
                    next.Add((from, column, result.Count - 1));
                }
            }
            open = next;
        }
        return result;
    }
}
