using System.Numerics;

namespace Tavrel.Mesh;

/// <summary>
/// A bounding-volume tree over the triangles of the surfaces that may cover the skin, for
/// one question: does a short ray meet a triangle that would hide what lies behind it from a
/// viewer further along the ray? A triangle hides only when its drawn side faces along the
/// ray (back faces are culled) or it is drawn from both sides, and only skin whose bones move
/// with it (its bone mask meets the caller's).
/// </summary>
internal sealed class OccluderTree
{
    private const int LeafSize = 4;
    private readonly CoverTriangle[] _triangles;
    private readonly List<Node> _built = new();
    private readonly Node[] _nodes;

    /// <summary>Builds the tree over <paramref name="triangles"/> (reordered in place).</summary>
    public OccluderTree(CoverTriangle[] triangles)
    {
        _triangles = triangles;
        if (triangles.Length > 0) Build(0, triangles.Length);
        _nodes = _built.ToArray();
    }

    /// <summary>The triangles the tree holds.</summary>
    public int Count => _triangles.Length;

    /// <summary>
    /// True when the ray from <paramref name="origin"/> along the unit <paramref name="direction"/>
    /// meets, within <paramref name="reach"/>, a triangle that hides from that side and whose
    /// bones meet <paramref name="bones"/>.
    /// </summary>
    public bool Blocks(Vector3 origin, Vector3 direction, float reach, UInt128 bones)
    {
        if (_nodes.Length == 0) return false;
        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        Span<int> stack = stackalloc int[64];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref _nodes[stack[--top]];
            if (!MeetsBox(origin, inverse, reach, node.Min, node.Max)) continue;
            if (node.Count > 0)
            {
                for (var i = node.First; i < node.First + node.Count; i++)
                {
                    ref readonly var t = ref _triangles[i];
                    if ((t.Bones & bones) == UInt128.Zero) continue;
                    if (!t.DoubleSided && Vector3.Dot(t.Facing, direction) <= 0f) continue;
                    if (Meets(origin, direction, reach, t)) return true;
                }
                continue;
            }
            // Median splits of at most 65,535-vertex meshes stay far shallower than the stack.
            // The nearer child is taken first: a hit close to the skin ends the search soonest.
            var firstNearer = Vector3.Dot(_nodes[node.First].Min + _nodes[node.First].Max - _nodes[node.Second].Min - _nodes[node.Second].Max, direction) < 0f;
            stack[top++] = firstNearer ? node.Second : node.First;
            stack[top++] = firstNearer ? node.First : node.Second;
        }
        return false;
    }

    private int Build(int first, int count)
    {
        var index = _built.Count;
        _built.Add(default);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cmin = min;
        var cmax = max;
        for (var i = first; i < first + count; i++)
        {
            ref readonly var t = ref _triangles[i];
            min = Vector3.Min(min, Vector3.Min(t.A, Vector3.Min(t.B, t.C)));
            max = Vector3.Max(max, Vector3.Max(t.A, Vector3.Max(t.B, t.C)));
            var c = t.Centre;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        if (count <= LeafSize)
        {
            _built[index] = new Node(min, max, first, count);
            return index;
        }
        // Split at the median of the centres along the widest axis.
        var extent = cmax - cmin;
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        Array.Sort(_triangles, first, count, Comparer<CoverTriangle>.Create((a, b) => a.Centre[axis].CompareTo(b.Centre[axis])));
        var half = count / 2;
        var left = Build(first, half);
        var right = Build(first + half, count - half);
        _built[index] = new Node(min, max, left, 0, right);
        return index;
    }

    private static bool MeetsBox(Vector3 origin, Vector3 inverse, float reach, Vector3 min, Vector3 max)
    {
        var t0 = (min - origin) * inverse;
        var t1 = (max - origin) * inverse;
        var near = Vector3.Min(t0, t1);
        var far = Vector3.Max(t0, t1);
        var enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        var leave = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, reach));
        return enter <= leave;
    }

    // Möller and Trumbore's ray and triangle test, either side.
    private static bool Meets(Vector3 origin, Vector3 direction, float reach, in CoverTriangle t)
    {
        var e1 = t.B - t.A;
        var e2 = t.C - t.A;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = origin - t.A;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        var d = Vector3.Dot(e2, q) * inv;
        return d > 0f && d <= reach;
    }

    // A leaf holds Count triangles from First; an inner node (Count 0) has children First and Second.
    private readonly record struct Node(Vector3 Min, Vector3 Max, int First, int Count, int Second = -1);
}
