using System.Numerics;
using Tavrel.Content.Atlas;
using Tavrel.Content.Characters;

namespace Tavrel.Content.Painting;

/// <summary>
/// The body-space position of every chart point on a coarse grid per chart, interpolated
/// in between. Skin noise is read at these positions so it runs on across chart borders;
/// the grid is computed once per race and shared by all its skin textures.
/// </summary>
public sealed class PositionMap
{
    private const int Grid = 48;
    private readonly Dictionary<string, Vector3[]> _grids;

    private PositionMap(Dictionary<string, Vector3[]> grids) => _grids = grids;

    /// <summary>The map of a body's charts.</summary>
    public static PositionMap Of(BodyModel body)
    {
        var surfaces = body.Body.GroupBy(p => SkinPainter.ChartKeyOf(p.Name)).ToDictionary(g => g.Key, g => g.First().Surface);
        var grids = new Dictionary<string, Vector3[]>();
        foreach (var (name, surface) in surfaces)
        {
            var g = new Vector3[(Grid + 1) * (Grid + 1)];
            for (var j = 0; j <= Grid; j++)
                for (var i = 0; i <= Grid; i++)
                    g[j * (Grid + 1) + i] = surface((float)i / Grid, (float)j / Grid);
            grids[name] = g;
        }
        return new PositionMap(grids);
    }

    /// <summary>The position at a chart's (u, v); charts without a surface give (u, v, 0).</summary>
    public Vector3 At(ChartInfo chart, float u, float v)
    {
        if (!_grids.TryGetValue(chart.Name, out var g)) return new Vector3(u, v, 0);
        var x = Math.Clamp(u, 0, 1) * Grid;
        var y = Math.Clamp(v, 0, 1) * Grid;
        var i = Math.Min((int)x, Grid - 1);
        var j = Math.Min((int)y, Grid - 1);
        var fx = x - i;
        var fy = y - j;
        var a = Vector3.Lerp(g[j * (Grid + 1) + i], g[j * (Grid + 1) + i + 1], fx);
        var b = Vector3.Lerp(g[(j + 1) * (Grid + 1) + i], g[(j + 1) * (Grid + 1) + i + 1], fx);
        return Vector3.Lerp(a, b, fy);
    }
}
