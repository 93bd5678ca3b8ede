using System.Numerics;

namespace Tavrel.Mesh;

/// <summary>
/// Finds the body triangles that worn pieces cover from every side, in the bind pose, so the
/// body can be drawn without them: a software rasteriser pays for every triangle it is given,
/// seen or not.
/// <para>
/// A body vertex is covered when every ray leaving it on a side its triangles are drawn from
/// meets, before it leaves the figure's box (no camera comes inside it) or reaches the floor,
/// a covering triangle seen from its drawn side that moves with the vertex's bones: a hanging
/// arm covers nothing of the torso it swings away from. A triangle is left out when its
/// corners and its centre are covered and no vertex of a drawn triangle lies within
/// <see cref="Margin"/> of its corners, which keeps a band of skin under the rims of pieces
/// for the joints to move in. Rays start <see cref="Offset"/> off the skin, outside the toon
/// ink hull, so the ink of a left-out triangle is hidden as well.
/// </para>
/// </summary>
internal sealed class CoverSolver
{
    private readonly Vector3[] _directions;

    /// <summary>A solver that casts rays in <paramref name="directions"/> directions spread over the sphere.</summary>
    public CoverSolver(int directions = 96)
    {
        _directions = SphereDirections(directions);
    }

    /// <summary>How far off the skin, along its normal, rays start (metres).</summary>
    public float Offset { get; init; } = 0.008f;

    /// <summary>The band of skin kept next to every drawn vertex (metres).</summary>
    public float Margin { get; init; } = 0.02f;

    /// <summary>How far around the figure's box a camera may come (metres).</summary>
    public float Room { get; init; } = 0.02f;

    /// <summary>The most threads a solve uses.</summary>
    public int Threads { get; init; } = 2;

    /// <summary>
    /// The numbers of the body triangles to draw, ascending. <paramref name="vertexBones"/>
    /// holds, per vertex, the bones whose covering triangles may hide it.
    /// </summary>
    public int[] Solve(Vector3[] positions, Vector3[] normals, int[] triangles, UInt128[] vertexBones, CoverTriangle[] cover, CancellationToken cancel = default)
    {
        var count = triangles.Length / 3;
        var n = positions.Length;
        if (cover.Length == 0 || count == 0 || vertexBones.Length < n) return Enumerable.Range(0, count).ToArray();
        var box = Box(positions, cover);
        var tree = new OccluderTree(cover);
        var faces = FaceNormals(positions, triangles);
        var (start, adjacent) = Adjacency(n, triangles);
        var options = new ParallelOptions { MaxDegreeOfParallelism = Threads, CancellationToken = cancel };

        var covered = new bool[n];
        Parallel.For(0, n, options, v =>
        {
            if (start[v] == start[v + 1]) return;
            var normal = v < normals.Length ? normals[v] : Vector3.Zero;
            if (normal.LengthSquared() < 1e-12f)
                for (var k = start[v]; k < start[v + 1]; k++) normal += faces[adjacent[k]];
            if (normal.LengthSquared() < 1e-12f) return;
            var origin = positions[v] + Vector3.Normalize(normal) * Offset;
            foreach (var d in _directions)
            {
                // Seen from d only if one of the vertex's triangles faces d.
                var seenFrom = false;
                for (var k = start[v]; k < start[v + 1] && !seenFrom; k++) seenFrom = Vector3.Dot(faces[adjacent[k]], d) > 0f;
                if (seenFrom && Escapes(tree, box, origin, d, vertexBones[v])) return;
            }
            covered[v] = true;
        });

        var hidden = new bool[count];
        Parallel.For(0, count, options, t =>
        {
            int a = triangles[t * 3], b = triangles[t * 3 + 1], c = triangles[t * 3 + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) return;
            if (!covered[a] || !covered[b] || !covered[c]) return;
            var normal = faces[t];
            // A triangle without area draws nothing (nor, with its corners covered, its ink).
            if (normal == Vector3.Zero)
            {
                hidden[t] = true;
                return;
            }
            var bones = vertexBones[a] & vertexBones[b] & vertexBones[c];
            if (bones == UInt128.Zero) return;
            var origin = (positions[a] + positions[b] + positions[c]) / 3f + normal * Offset;
            foreach (var d in _directions)
                if (Vector3.Dot(normal, d) > 0f && Escapes(tree, box, origin, d, bones)) return;
            hidden[t] = true;
        });

        var drawn = new SpatialGrid(Margin);
        for (var t = 0; t < count; t++)
            if (!hidden[t] && faces[t] != Vector3.Zero)
                for (var k = 0; k < 3; k++)
                    if ((uint)triangles[t * 3 + k] < (uint)n) drawn.Add(positions[triangles[t * 3 + k]]);
        var kept = new List<int>(count);
        for (var t = 0; t < count; t++)
        {
            if (hidden[t])
            {
                var near = false;
                for (var k = 0; k < 3 && !near; k++) near = drawn.AnyWithin(positions[triangles[t * 3 + k]], Margin);
                if (!near) continue;
            }
            kept.Add(t);
        }
        return kept.ToArray();
    }

    // The box of the body and its pieces, grown by the room a camera may come.
    private (Vector3 Min, Vector3 Max) Box(Vector3[] positions, CoverTriangle[] cover)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        foreach (var t in cover)
        {
            min = Vector3.Min(min, Vector3.Min(t.A, Vector3.Min(t.B, t.C)));
            max = Vector3.Max(max, Vector3.Max(t.A, Vector3.Max(t.B, t.C)));
        }
        return (min - new Vector3(Room), max + new Vector3(Room));
    }

    // True when the ray leaves the box before it meets a covering triangle or the floor under
    // the figure's lowest point (the ground, which no camera goes below).
    private bool Escapes(OccluderTree tree, (Vector3 Min, Vector3 Max) box, Vector3 origin, Vector3 d, UInt128 bones)
    {
        var exit = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var along = d[axis];
            if (MathF.Abs(along) < 1e-9f) continue;
            exit = MathF.Min(exit, ((along > 0f ? box.Max[axis] : box.Min[axis]) - origin[axis]) / along);
        }
        exit = MathF.Max(exit, 0f);
        var floor = box.Min.Y + Room;
        if (d.Y < 0f && (origin.Y - floor) / -d.Y <= exit) return false;
        return !tree.Blocks(origin, d, exit, bones);
    }

    // Unit normals of the triangles' drawn sides (zero for degenerate ones).
    private static Vector3[] FaceNormals(Vector3[] positions, int[] triangles)
    {
        var faces = new Vector3[triangles.Length / 3];
        for (var t = 0; t < faces.Length; t++)
        {
            int a = triangles[t * 3], b = triangles[t * 3 + 1], c = triangles[t * 3 + 2];
            if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length) continue;
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            faces[t] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Zero;
        }
        return faces;
    }

    // The triangles of each vertex: those of vertex v are adjacent[start[v]..start[v + 1]].
    private static (int[] Start, int[] Adjacent) Adjacency(int vertices, int[] triangles)
    {
        var start = new int[vertices + 1];
        foreach (var i in triangles)
            if ((uint)i < (uint)vertices) start[i + 1]++;
        for (var v = 0; v < vertices; v++) start[v + 1] += start[v];
        var fill = (int[])start.Clone();
        var adjacent = new int[start[vertices]];
        for (var k = 0; k < triangles.Length; k++)
            if ((uint)triangles[k] < (uint)vertices) adjacent[fill[triangles[k]]++] = k / 3;
        return (start, adjacent);
    }

    // Evenly spread unit directions (a Fibonacci spiral).
    private static Vector3[] SphereDirections(int count)
    {
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        var result = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var y = 1f - (i + 0.5f) * 2f / count;
            var r = MathF.Sqrt(1f - y * y);
            result[i] = new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
        }
        return result;
    }
}
