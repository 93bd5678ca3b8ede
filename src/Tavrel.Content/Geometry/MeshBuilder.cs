using System.Numerics;
using Engine.Rendering;

namespace Tavrel.Content.Geometry;

/// <summary>
/// Samples surface parts into one triangle mesh. Triangles are turned to face outwards.
/// Parts on a field take its gradient as their normals, so parts on the same field shade
/// alike across their seams; the others average their triangles' normals over every vertex
/// at the same position, so rings that two parts share (and the wrap of a tube) shade without
/// a seam.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<BoneWeight4> _weights = new();
    private readonly List<int> _triangles = new();
    private readonly List<Vector3?> _normals = new();
    // Vertices on a part's first or last row: where parts meet, their normals stay as given.
    private readonly List<bool> _edge = new();
    private readonly List<(string Name, PixelRect Chart, int First, int Count)> _charts = new();
    private readonly Vector3 _offset;

    /// <summary>Creates a builder; every position is moved by <paramref name="offset"/> (a rigid mesh's anchor space).</summary>
    public MeshBuilder(Vector3 offset = default) => _offset = offset;

    /// <summary>The number of triangles added so far.</summary>
    public int TriangleCount => _triangles.Count / 3;

    /// <summary>Every part added, with its chart and its triangle range (for the UV checks).</summary>
    public IReadOnlyList<(string Name, PixelRect Chart, int First, int Count)> Charts => _charts;

    /// <summary>Adds every part in order.</summary>
    public MeshBuilder AddRange(IEnumerable<SurfacePart> parts)
    {
        foreach (var p in parts) Add(p);
        return this;
    }

    /// <summary>Samples one part on its grid and appends its vertices and triangles.</summary>
    public MeshBuilder Add(SurfacePart part)
    {
        int nu = part.SegmentsU, nv = part.SegmentsV;
        var first = _positions.Count;
        var firstTriangle = TriangleCount;
        var sum = Vector3.Zero;
        for (var j = 0; j <= nv; j++)
        {
            var v = part.RowAt?.Invoke((float)j / nv) ?? (float)j / nv;
            for (var i = 0; i <= nu; i++)
            {
                var u = (float)i / nu;
                var p = part.Surface(u, v);
                sum += p;
                _positions.Add(p);
                _uv.Add(part.UvOf(u, v));
                _normals.Add(part.Normal?.Invoke(p));
                _edge.Add(j == 0 || j == nv);
                if (part.Weights != null) _weights.Add(part.Weights(u, v, p));
            }
        }
        var inside = part.Inside ?? sum / ((nu + 1) * (nv + 1));
        var flip = FacesInward(part, first, nu, nv, inside);
        for (var j = 0; j < nv; j++)
        {
            for (var i = 0; i < nu; i++)
            {
                var a = first + j * (nu + 1) + i;
                var b = a + 1;
                var c = a + nu + 1;
                var d = c + 1;
                if (flip)
                {
                    _triangles.AddRange(new[] { a, c, b, b, c, d });
                }
                else
                {
                    _triangles.AddRange(new[] { a, b, c, b, d, c });
                }
            }
        }
        _charts.Add((part.Name, part.Chart, firstTriangle, TriangleCount - firstTriangle));
        return this;
    }

    // Decides the winding from the quads' normals against the outward direction, summed
    // over the whole grid so a few pinched quads (poles) cannot mislead it.
    private bool FacesInward(SurfacePart part, int first, int nu, int nv, Vector3 inside)
    {
        var score = 0f;
        for (var j = 0; j < nv; j++)
        {
            for (var i = 0; i < nu; i++)
            {
                var a = _positions[first + j * (nu + 1) + i];
                var b = _positions[first + j * (nu + 1) + i + 1];
                var c = _positions[first + (j + 1) * (nu + 1) + i];
                var n = Vector3.Cross(b - a, c - a);
                var outward = part.FrontDirection?.Invoke((i + 0.5f) / nu, (j + 0.5f) / nv) ?? a - inside;
                score += Vector3.Dot(n, outward);
            }
        }
        return score < 0;
    }

    /// <summary>
    /// The mesh, with welded normals; skinned when the parts carried weights. With
    /// <paramref name="smoothing"/> passes, every normal is blended with its neighbours'
    /// that many times (see <see cref="SmoothNormals"/>).
    /// </summary>
    public global::Engine.Rendering.Mesh Build(string name, Matrix4x4[]? bindPoses = null, int smoothing = 0)
    {
        if (_positions.Count > global::Engine.Rendering.Mesh.MaxVertices)
            throw new InvalidOperationException($"mesh {name} has {_positions.Count} vertices, more than 65535");
        var positions = _positions.Select(p => p + _offset).ToArray();
        var mesh = new global::Engine.Rendering.Mesh
        {
            Name = name,
            Vertices = positions,
            Uv = _uv.ToArray(),
            Triangles = _triangles.ToArray(),
            Normals = WeldedNormals(positions, _triangles),
        };
        for (var i = 0; i < positions.Length; i++)
            if (_normals[i] is { } n) mesh.Normals[i] = n;
        if (smoothing > 0) mesh.Normals = SmoothNormals(positions, mesh.Normals, _triangles, smoothing, _edge);
        if (_weights.Count == _positions.Count && _weights.Count > 0)
        {
            mesh.BoneWeights = _weights.ToArray();
            mesh.BindPoses = bindPoses ?? Array.Empty<Matrix4x4>();
        }
        return mesh;
    }

    /// <summary>
    /// Normals blended with their neighbours' along the mesh's edges, pass after pass, over
    /// vertices welded by position (so parts that share a ring keep sharing one normal). Light
    /// that is quantised into bands (the toon family) then follows the large form instead of
    /// every small bump of the surface; the painted texture keeps the detail. Vertices marked
    /// as held (the rows where parts meet) keep their normals, so both sides of a seam, each
    /// blended over its own part, still meet on the same normal.
    /// </summary>
    public static Vector3[] SmoothNormals(Vector3[] positions, Vector3[] normals, IReadOnlyList<int> triangles, int passes, IReadOnlyList<bool>? held = null)
    {
        var keyOf = new int[positions.Length];
        var keys = new Dictionary<(int, int, int), int>();
        for (var i = 0; i < positions.Length; i++)
        {
            var key = WeldKey(positions[i]);
            if (!keys.TryGetValue(key, out var k)) keys[key] = k = keys.Count;
            keyOf[i] = k;
        }
        var current = new Vector3[keys.Count];
        for (var i = 0; i < positions.Length; i++) current[keyOf[i]] += normals[i];
        var neighbours = new HashSet<int>[keys.Count];
        for (var k = 0; k < neighbours.Length; k++) neighbours[k] = new HashSet<int>();
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            int a = keyOf[triangles[t]], b = keyOf[triangles[t + 1]], c = keyOf[triangles[t + 2]];
            neighbours[a].Add(b); neighbours[a].Add(c);
            neighbours[b].Add(a); neighbours[b].Add(c);
            neighbours[c].Add(a); neighbours[c].Add(b);
        }
        for (var k = 0; k < current.Length; k++) current[k] = Normalised(current[k]);
        var keep = new bool[keys.Count];
        if (held != null)
            for (var i = 0; i < positions.Length; i++) keep[keyOf[i]] |= held[i];
        for (var pass = 0; pass < passes; pass++)
        {
            var next = new Vector3[current.Length];
            for (var k = 0; k < current.Length; k++)
            {
                if (keep[k])
                {
                    next[k] = current[k];
                    continue;
                }
                var sum = Vector3.Zero;
                foreach (var nb in neighbours[k]) sum += current[nb];
                var n = neighbours[k].Count;
                next[k] = Normalised(n == 0 ? current[k] : current[k] + sum / n);
            }
            current = next;
        }
        return keyOf.Select(k => current[k]).ToArray();
    }

    private static Vector3 Normalised(Vector3 n) => n.LengthSquared() > 1e-24f ? Vector3.Normalize(n) : Vector3.UnitY;

    // Vertices closer than 1/20000 of a unit (0.05 mm) are one point of the surface.
    internal static (int, int, int) WeldKey(Vector3 position)
    {
        var p = position * 20000f;
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
    }

    /// <summary>Area-weighted normals shared by every vertex at the same (rounded) position.</summary>
    public static Vector3[] WeldedNormals(Vector3[] positions, IReadOnlyList<int> triangles)
    {
        var keyOf = new (int, int, int)[positions.Length];
        var sums = new Dictionary<(int, int, int), Vector3>();
        for (var i = 0; i < positions.Length; i++) keyOf[i] = WeldKey(positions[i]);
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            foreach (var k in new[] { keyOf[a], keyOf[b], keyOf[c] })
                sums[k] = sums.GetValueOrDefault(k) + face;
        }
        var normals = new Vector3[positions.Length];
        for (var i = 0; i < positions.Length; i++) normals[i] = Normalised(sums.GetValueOrDefault(keyOf[i]));
        return normals;
    }
}
