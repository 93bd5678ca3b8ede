using System.Numerics;

namespace Tavrel.Mesh;

/// <summary>Points hashed into cubes of one size, for "is any point within r of here" questions.</summary>
internal sealed class SpatialGrid
{
    private readonly float _cell;
    private readonly Dictionary<(int, int, int), List<Vector3>> _cells = new();

    /// <summary>A grid of cubes with side <paramref name="cell"/> (at least the radius asked about).</summary>
    public SpatialGrid(float cell) => _cell = Math.Max(cell, 1e-4f);

    /// <summary>Adds a point.</summary>
    public void Add(Vector3 p)
    {
        var key = Key(p);
        if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<Vector3>();
        list.Add(p);
    }

    /// <summary>True when a point added lies within <paramref name="radius"/> (at most the cell side) of <paramref name="p"/>.</summary>
    public bool AnyWithin(Vector3 p, float radius)
    {
        var (x, y, z) = Key(p);
        var r2 = radius * radius;
        for (var dx = -1; dx <= 1; dx++)
            for (var dy = -1; dy <= 1; dy++)
                for (var dz = -1; dz <= 1; dz++)
                {
                    if (!_cells.TryGetValue((x + dx, y + dy, z + dz), out var list)) continue;
                    foreach (var q in list)
                        if (Vector3.DistanceSquared(p, q) <= r2) return true;
                }
        return false;
    }

    private (int, int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / _cell), (int)MathF.Floor(p.Y / _cell), (int)MathF.Floor(p.Z / _cell));
}
