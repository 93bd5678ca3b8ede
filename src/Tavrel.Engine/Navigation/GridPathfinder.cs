/*
 * Searches a NavMesh grid whose cells are numbered x + z * Width. FindPath expands cells by lowest
 * cost so far plus Estimate, lets the mesh decide which steps connect, and has Trace turn the
 * parent links into a start-to-goal list. Neighbours checks only the grid bounds, and the mesh
 * uses it to label its regions.
 */
namespace Engine.Navigation;

/// <summary>A* over a <see cref="NavMesh"/> grid, eight neighbours per cell, octile distance as the estimate.</summary>
internal static class GridPathfinder
{
    private static readonly (int Dx, int Dz)[] Steps =
    {
        (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1),
    };

    /// <summary>The cells in the grid around a cell (whether walkable or not).</summary>
    public static IEnumerable<int> Neighbours(NavMesh mesh, int cell)
    {
        int x = cell % mesh.Width, z = cell / mesh.Width;
        foreach (var (dx, dz) in Steps)
        {
            int nx = x + dx, nz = z + dz;
            // Testing x and z separately stops a step off a row's end from wrapping into the next
            // row.
            if (nx >= 0 && nz >= 0 && nx < mesh.Width && nz < mesh.Depth) yield return nx + nz * mesh.Width;
        }
    }

    /// <summary>The cells of a shortest path from one cell to another, both included; null when there is none.</summary>
    public static List<int>? FindPath(NavMesh mesh, int from, int to)
    {
        var count = mesh.Width * mesh.Depth;
        var cost = new float[count];
        var parent = new int[count];
        var closed = new bool[count];
        Array.Fill(cost, float.PositiveInfinity);
        var open = new PriorityQueue<int, float>();
        cost[from] = 0f;
        parent[from] = -1;
        open.Enqueue(from, Estimate(mesh, from, to));
        while (open.TryDequeue(out var cell, out _))
        {
            // A cell is queued again whenever a cheaper route to it turns up, so its costlier
            // leftover entries are dropped here.
            if (closed[cell]) continue;
            if (cell == to) return Trace(parent, to);
            closed[cell] = true;
            int x = cell % mesh.Width, z = cell / mesh.Width;
            foreach (var (dx, dz) in Steps)
            {
                int nx = x + dx, nz = z + dz;
                if (nx < 0 || nz < 0 || nx >= mesh.Width || nz >= mesh.Depth) continue;
                var n = nx + nz * mesh.Width;
                if (closed[n] || !mesh.Connected(cell, n)) continue;
                var step = (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f) * mesh.CellSize;
                var g = cost[cell] + step;
                if (g >= cost[n]) continue;
                cost[n] = g;
                parent[n] = cell;
                open.Enqueue(n, g + Estimate(mesh, n, to));
            }
        }
        return null;
    }

    private static float Estimate(NavMesh mesh, int a, int b)
    {
        float dx = Math.Abs(a % mesh.Width - b % mesh.Width), dz = Math.Abs(a / mesh.Width - b / mesh.Width);
        // Offsets of 3 and 1 give 3 + 0.414 = 3.414 cells. Rounding aside, this never exceeds the
        // remaining cost, so the goal's first dequeue yields a shortest path.
        return (MathF.Max(dx, dz) + (MathF.Sqrt(2f) - 1f) * MathF.Min(dx, dz)) * mesh.CellSize;
    }

    private static List<int> Trace(int[] parent, int to)
    {
        var path = new List<int>();
        // The start's parent of -1 ends the walk.
        for (var c = to; c >= 0; c = parent[c]) path.Add(c);
        path.Reverse();
        return path;
    }
}
