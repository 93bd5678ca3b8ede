using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Navigation;

/// <summary>
/// Where agents may walk: a grid of square cells over the ground, each either walkable at a
/// height or blocked. Neighbouring walkable cells connect when their heights differ by no
/// more than <see cref="MaxStep"/> (diagonals only when both sides connect too, so paths
/// never squeeze between two blocked corners). The obstacle margin of the agent's radius is
/// baked in, so an agent's centre may go anywhere walkable.
/// </summary>
public sealed class NavMesh
{
    private readonly float[] _height;
    private readonly int[] _region;

    /// <summary>A grid from given cell heights (NaN marks a blocked cell), row by row along +X, rows along +Z.</summary>
    public NavMesh(Vector3 origin, float cellSize, int width, int depth, float[] heights, float maxStep = 0.35f)
    {
        if (width <= 0 || depth <= 0 || heights.Length != width * depth)
            throw new ArgumentException("the heights must fill width × depth cells", nameof(heights));
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cells need a positive size");
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        MaxStep = maxStep;
        _height = (float[])heights.Clone();
        _region = new int[_height.Length];
        LabelRegions();
    }

    /// <summary>The corner of the grid with the smallest X and Z.</summary>
    public Vector3 Origin { get; }
    /// <summary>Edge length of a cell in metres.</summary>
    public float CellSize { get; }
    /// <summary>Cells along X.</summary>
    public int Width { get; }
    /// <summary>Cells along Z.</summary>
    public int Depth { get; }
    /// <summary>Largest height step between connected cells.</summary>
    public float MaxStep { get; }

    /// <summary>The number of walkable cells.</summary>
    public int WalkableCount => _height.Count(h => !float.IsNaN(h));

    /// <summary>
    /// Bakes the ground of a world: probes straight down at every cell centre for the
    /// highest collider, keeps the cell when it is walkable ground that is flat enough, and
    /// blocks it when an obstacle comes within the agent's radius of a standing agent there.
    /// Settings with no positive cell size or more than four million cells are refused.
    /// </summary>
    public static NavMesh Bake(World world, NavMeshBakeSettings settings)
    {
        var physics = world.GetOrAddSystem<PhysicsSystem>();
        var cs = settings.CellSize;
        var (width, depth) = GridSize(settings);
        var heights = new float[width * depth];
        var minUp = MathF.Cos(settings.MaxSlope * MathF.PI / 180f);
        var obstacles = physics.Colliders
            .Where(c => c.IsActiveAndEnabled && !c.IsTrigger && (settings.ObstacleLayers & (1 << c.SceneObject.Layer)) != 0)
            .ToArray();
        var probeLength = settings.Max.Y - settings.Min.Y;
        var r = settings.AgentRadius;
        for (var z = 0; z < depth; z++)
            for (var x = 0; x < width; x++)
            {
                var i = x + z * width;
                heights[i] = float.NaN;
                var top = new Vector3(settings.Min.X + (x + 0.5f) * cs, settings.Max.Y, settings.Min.Z + (z + 0.5f) * cs);
                if (!physics.Raycast(top, -Vector3.UnitY, out var hit, probeLength, settings.WalkableLayers | settings.ObstacleLayers)) continue;
                if ((settings.WalkableLayers & (1 << hit.Collider.SceneObject.Layer)) == 0 || hit.Normal.Y < minUp) continue;
                var feet = hit.Point + Vector3.UnitY * (r + 0.02f);
                var head = hit.Point + Vector3.UnitY * MathF.Max(r + 0.02f, settings.AgentHeight - r);
                var clear = true;
                foreach (var o in obstacles)
                    if (ShapeOverlap.SegmentClearance(o, feet, head) < r) { clear = false; break; }
                if (clear) heights[i] = hit.Point.Y;
            }
        return new NavMesh(new Vector3(settings.Min.X, 0f, settings.Min.Z), cs, width, depth, heights, settings.MaxStep);
    }

    /// <summary>Bakes a world's ground and makes it the mesh its agents walk on.</summary>
    public static NavMesh BakeInto(World world, NavMeshBakeSettings settings)
    {
        var mesh = Bake(world, settings);
        world.GetOrAddSystem<NavigationSystem>().Mesh = mesh;
        return mesh;
    }

    /// <summary>Whether a point lies over a walkable cell.</summary>
    public bool IsWalkable(Vector3 point) => CellAt(point) is var c && c >= 0 && Walkable(c);

    /// <summary>The ground height under a point (its own height when off the mesh).</summary>
    public float HeightAt(Vector3 point) => CellAt(point) is var c && c >= 0 && Walkable(c) ? _height[c] : point.Y;

    /// <summary>The nearest point on the mesh within a distance of a point (measured over the ground).</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onMesh)
    {
        var cell = NearestCell(point, region: -1);
        onMesh = cell < 0 ? point : ClosestPointIn(cell, point);
        return cell >= 0 && Flat(onMesh - point).Length() <= maxDistance;
    }

    /// <summary>
    /// A walkable path from a start to a goal as its corners, start first. A start off the
    /// mesh begins at the nearest walkable point; a goal that cannot be reached from there
    /// (off the mesh, inside an obstacle, on an island) is replaced by the nearest point that
    /// can. False only when the mesh has no walkable cell.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        if (!Finite(start) || !Finite(goal)) return false;
        var from = CellAt(start);
        if (from < 0 || !Walkable(from))
        {
            from = NearestCell(start, region: -1);
            if (from < 0) return false;
            start = ClosestPointIn(from, start);
        }
        start.Y = _height[from];
        var to = CellAt(goal);
        if (to < 0 || !Walkable(to) || _region[to] != _region[from])
        {
            to = NearestCell(goal, _region[from]);
            goal = ClosestPointIn(to, goal);
        }
        goal.Y = _height[to];
        var cells = GridPathfinder.FindPath(this, from, to);
        if (cells == null) return false;
        var points = new List<Vector3>(cells.Count) { start };
        for (var i = 1; i < cells.Count - 1; i++) points.Add(CellCenter(cells[i]));
        if (cells.Count > 1 || goal != start) points.Add(goal);
        Smooth(points, corners);
        return true;
    }

    /// <summary>
    /// Whether an agent can walk the straight line between two points: every cell under it
    /// walkable and each step between them connected.
    /// </summary>
    public bool IsLineWalkable(Vector3 a, Vector3 b)
    {
        var previous = CellAt(a);
        if (previous < 0 || !Walkable(previous)) return false;
        var length = Flat(b - a).Length();
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.2f)));
        for (var s = 1; s <= steps; s++)
        {
            var cell = CellAt(Vector3.Lerp(a, b, s / (float)steps));
            if (cell == previous) continue;
            if (cell < 0 || !Walkable(cell) || !Connected(previous, cell)) return false;
            previous = cell;
        }
        return true;
    }

    /// <summary>The centre of a cell on the ground.</summary>
    internal Vector3 CellCenter(int cell)
    {
        var (x, z) = (cell % Width, cell / Width);
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, _height[cell], Origin.Z + (z + 0.5f) * CellSize);
    }

    /// <summary>The cell under a point, or −1 outside the grid.</summary>
    internal int CellAt(Vector3 p)
    {
        var x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        var z = (int)MathF.Floor((p.Z - Origin.Z) / CellSize);
        return x < 0 || z < 0 || x >= Width || z >= Depth ? -1 : x + z * Width;
    }

    internal bool Walkable(int cell) => !float.IsNaN(_height[cell]);

    /// <summary>Whether two neighbouring cells (orthogonal or diagonal) connect.</summary>
    internal bool Connected(int a, int b)
    {
        if (!Walkable(a) || !Walkable(b) || MathF.Abs(_height[a] - _height[b]) > MaxStep) return false;
        int ax = a % Width, az = a / Width, bx = b % Width, bz = b / Width;
        if (Math.Abs(ax - bx) > 1 || Math.Abs(az - bz) > 1) return false;
        if (ax == bx || az == bz) return true;
        int side1 = bx + az * Width, side2 = ax + bz * Width;
        return Walkable(side1) && Walkable(side2)
               && MathF.Abs(_height[side1] - _height[a]) <= MaxStep && MathF.Abs(_height[side2] - _height[a]) <= MaxStep;
    }

    // The point of a cell's square nearest to p, kept a hair inside so it maps back to the cell.
    private Vector3 ClosestPointIn(int cell, Vector3 p)
    {
        var c = CellCenter(cell);
        var half = CellSize * 0.499f;
        return new Vector3(Math.Clamp(p.X, c.X - half, c.X + half), c.Y, Math.Clamp(p.Z, c.Z - half, c.Z + half));
    }

    // The walkable cell (of a region, or of any with −1) whose square comes nearest to p.
    private int NearestCell(Vector3 p, int region)
    {
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < _height.Length; i++)
        {
            if (!Walkable(i) || (region >= 0 && _region[i] != region)) continue;
            var d = Flat(ClosestPointIn(i, p) - p).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    // String pulling: from each kept corner, jump to the furthest later point in straight sight.
    private void Smooth(List<Vector3> points, List<Vector3> corners)
    {
        corners.Add(points[0]);
        var anchor = 0;
        while (anchor < points.Count - 1)
        {
            var next = anchor + 1;
            for (var j = points.Count - 1; j > anchor + 1; j--)
                if (IsLineWalkable(points[anchor], points[j])) { next = j; break; }
            corners.Add(points[next]);
            anchor = next;
        }
    }

    // Regions: cells joined by walkable steps; a goal on another region is out of reach.
    private void LabelRegions()
    {
        Array.Fill(_region, -1);
        var next = 0;
        var stack = new Stack<int>();
        for (var seed = 0; seed < _height.Length; seed++)
        {
            if (!Walkable(seed) || _region[seed] >= 0) continue;
            _region[seed] = next;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                var cell = stack.Pop();
                foreach (var n in GridPathfinder.Neighbours(this, cell))
                    if (_region[n] < 0 && ConnectedLocally(cell, n))
                    {
                        _region[n] = next;
                        stack.Push(n);
                    }
            }
            next++;
        }
    }

    // Orthogonal connection is enough for regions: diagonals never join what orthogonals do not.
    private bool ConnectedLocally(int a, int b)
        => Walkable(a) && Walkable(b) && MathF.Abs(_height[a] - _height[b]) <= MaxStep
           && (a % Width == b % Width || a / Width == b / Width);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Keeps a bake from asking for more cells than a stage can sensibly have.
    private const long MaxCells = 4_000_000;

    private static (int Width, int Depth) GridSize(NavMeshBakeSettings settings)
    {
        var cs = settings.CellSize;
        if (!(cs > 0f) || !float.IsFinite(cs)) throw new ArgumentOutOfRangeException(nameof(settings), $"navigation cells need a positive size, not {cs}");
        var width = Math.Max(1.0, Math.Ceiling((settings.Max.X - settings.Min.X) / cs));
        var depth = Math.Max(1.0, Math.Ceiling((settings.Max.Z - settings.Min.Z) / cs));
        if (!(width * depth <= MaxCells))
            throw new ArgumentOutOfRangeException(nameof(settings), $"a {width} × {depth} cell grid is too large to bake; use larger cells or a smaller area");
        return ((int)width, (int)depth);
    }
}
