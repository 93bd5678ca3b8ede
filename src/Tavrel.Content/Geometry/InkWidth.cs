using System.Numerics;
using Engine.Rendering;

namespace Tavrel.Content.Geometry;

/// <summary>
/// The toon ink line's width per vertex, carried in the length of the vertex's normal (1 the
/// material's full width, down to <see cref="Least"/>; the lit passes use only the normal's
/// direction). The ink pass pushes the surface out along its normals: in a tight fold, as
/// between the nose's wing and the cheek, under the jaw or between the lips, the pushed
/// surface of one side pokes out in front of the other and shows as stray ink, and so does
/// the slope of a hull that thins too quickly beside the fold. The width therefore goes to
/// nothing wherever the skin a few ink widths out is not clear, and comes back gradually.
/// </summary>
public static class InkWidth
{
    /// <summary>The shortest normal written: a vertex without ink still has a direction.</summary>
    public const float Least = 0.02f;

    /// <summary>How many ink widths out the skin must be clear for the full line.</summary>
    public const float Reach = 1.5f;

    /// <summary>
    /// Scales each normal of <paramref name="mesh"/> by the share of the ink line kept at its
    /// vertex, from <paramref name="clearance"/> of the vertex and its unit normal (1 on open
    /// and convex skin, towards 0 in a fold; see <see cref="Clearance"/>).
    /// </summary>
    public static void Bake(Mesh mesh, Func<Vector3, Vector3, float> clearance)
    {
        var normals = mesh.Normals;
        var share = new float[normals.Length];
        Parallel.For(0, normals.Length, i =>
        {
            var n = normals[i];
            share[i] = n.LengthSquared() < 1e-12f ? 1 : Share(clearance(mesh.Vertices[i], Vector3.Normalize(n)));
        });
        // A fold's thin line spreads two rings out, then eases back: a hull that thins from
        // full to none between neighbouring vertices slopes through the fold's other side.
        var neighbours = Neighbours(mesh);
        for (var pass = 0; pass < 4; pass++)
        {
            var next = new float[share.Length];
            for (var i = 0; i < share.Length; i++)
            {
                var v = share[i];
                var sum = v;
                foreach (var j in neighbours[i])
                {
                    v = MathF.Min(v, share[j]);
                    sum += share[j];
                }
                next[i] = pass < 2 ? v : sum / (neighbours[i].Count + 1);
            }
            share = next;
        }
        for (var i = 0; i < normals.Length; i++)
            if (normals[i].LengthSquared() >= 1e-12f) normals[i] = Vector3.Normalize(normals[i]) * MathF.Max(Least, share[i]);
        mesh.MarkChanged();
    }

    // Each vertex's neighbours along the triangles' edges, and the vertices at the same place
    // (parts that meet in a seam share positions, not indices).
    private static List<int>[] Neighbours(Mesh mesh)
    {
        var n = mesh.Vertices.Length;
        var sets = new HashSet<int>[n];
        for (var i = 0; i < n; i++) sets[i] = new HashSet<int>();
        var t = mesh.Triangles;
        for (var k = 0; k + 2 < t.Length; k += 3)
            for (var e = 0; e < 3; e++)
            {
                int a = t[k + e], b = t[k + (e + 1) % 3];
                sets[a].Add(b);
                sets[b].Add(a);
            }
        var same = new Dictionary<(int, int, int), List<int>>();
        for (var i = 0; i < n; i++)
        {
            var key = MeshBuilder.WeldKey(mesh.Vertices[i]);
            if (!same.TryGetValue(key, out var list)) same[key] = list = new List<int>();
            list.Add(i);
        }
        foreach (var list in same.Values)
            if (list.Count > 1)
                foreach (var i in list)
                    foreach (var j in list)
                        if (i != j) sets[i].Add(j);
        return sets.Select(s => s.ToList()).ToArray();
    }

    /// <summary>
    /// The clearance of a point of a body whose signed distance is <paramref name="distance"/>:
    /// the distance at the point pushed out along <paramref name="normal"/> by <see cref="Reach"/>
    /// ink widths (<paramref name="width"/>), over that push.
    /// </summary>
    public static float Clearance(Func<Vector3, float> distance, Vector3 p, Vector3 normal, float width)
        => distance(p + normal * (Reach * width)) / (Reach * width);

    /// <summary>The normal's length for a clearance: no line up to 0.4 of the reach clear, the full line from 0.75 (field distances off a smooth union fall a little short of the true ones).</summary>
    public static float Share(float clearance)
    {
        var t = Math.Clamp((clearance - 0.4f) / 0.35f, 0f, 1f);
        return Least + (1 - Least) * t * t * (3 - 2 * t);
    }
}
