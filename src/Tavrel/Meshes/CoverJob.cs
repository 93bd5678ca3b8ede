using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel.Mesh;

/// <summary>
/// What one covered-skin solve needs, taken on the frame thread: the body mesh's arrays and
/// the covering surfaces with the matrices that bring them into the body's bind space. The
/// solve itself (<see cref="Solve"/>) touches no scene object and runs on any thread.
/// </summary>
internal sealed class CoverJob
{
    private readonly Engine.Rendering.Mesh _mesh;
    private readonly int _version;
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly int[] _triangles;
    private readonly BoneWeight4[] _weights;
    private readonly UInt128[] _related;
    private readonly List<Piece> _pieces = new();

    private CoverJob(Engine.Rendering.Mesh mesh, UInt128[] related)
    {
        _mesh = mesh;
        _version = mesh.Version;
        _positions = mesh.Vertices;
        _normals = mesh.Normals;
        _triangles = mesh.Triangles;
        _weights = mesh.BoneWeights;
        _related = related;
    }

    /// <summary>The job for <paramref name="body"/> covered by <paramref name="covers"/>; null when the body cannot be solved.</summary>
    public static CoverJob? Capture(SkinnedMeshRenderer body, IEnumerable<Renderer> covers)
    {
        var mesh = body.Mesh;
        if (mesh == null || !mesh.IsSkinned) return null;
        var bones = body.Bones;
        var bind = mesh.BindPoses;
        var count = Math.Min(Math.Min(bones.Length, bind.Length), 128);
        var index = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < count; i++)
            if (bones[i] != null) index.TryAdd(bones[i], i);
        // A piece moves with the bone it hangs from; skin moves with its bones and their
        // neighbours in the skeleton (the joints it spans).
        var related = new UInt128[count];
        for (var i = 0; i < count; i++)
        {
            related[i] |= Bit(i);
            if (bones[i]?.Parent is { } parent && index.TryGetValue(parent, out var p))
            {
                related[i] |= Bit(p);
                related[p] |= Bit(i);
            }
        }
        var unbind = new Matrix4x4[count];
        for (var i = 0; i < count; i++) unbind[i] = Matrix4x4.Invert(bind[i], out var inv) ? inv : Matrix4x4.Identity;
        var job = new CoverJob(mesh, related);
        foreach (var cover in covers)
        {
            var piece = cover switch
            {
                MeshRenderer rigid => Rigid(rigid, index, unbind),
                SkinnedMeshRenderer skinned => Skinned(skinned, index, unbind, related),
                _ => null,
            };
            if (piece != null) job._pieces.Add(piece);
        }
        return job;
    }

    /// <summary>The subset of the body to draw (everything when nothing covers it).</summary>
    public TriangleSubset Solve(CoverSolver solver, CancellationToken cancel)
    {
        var vertexBones = new UInt128[_positions.Length];
        for (var v = 0; v < vertexBones.Length && v < _weights.Length; v++)
        {
            var w = _weights[v];
            vertexBones[v] = Related(w.i0, w.w0) | Related(w.i1, w.w1) | Related(w.i2, w.w2) | Related(w.i3, w.w3);
        }
        var cover = new List<CoverTriangle>();
        foreach (var piece in _pieces) piece.AddTriangles(cover);
        // The body covers itself too, where its parts move together: a ray grazing the chest
        // under the cuirass meets the belly before it gets out.
        var own = new UInt128[_positions.Length];
        for (var v = 0; v < own.Length && v < _weights.Length; v++)
        {
            var w = _weights[v];
            own[v] = Own(w.i0, w.w0) | Own(w.i1, w.w1) | Own(w.i2, w.w2) | Own(w.i3, w.w3);
        }
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            cover.Add(CoverTriangle.Of(_positions[a], _positions[b], _positions[c], false, false, own[a] | own[b] | own[c]));
        }
        var kept = solver.Solve(_positions, _normals, _triangles, vertexBones, cover.ToArray(), cancel);
        return new TriangleSubset(_mesh, _version, kept);
    }

    private UInt128 Related(int bone, float weight) => weight > 0f && bone < _related.Length ? _related[bone] : UInt128.Zero;

    private UInt128 Own(int bone, float weight) => weight > 0f && bone < _related.Length ? Bit(bone) : UInt128.Zero;

    private static UInt128 Bit(int i) => UInt128.One << i;

    // A rigid piece hangs, through its parents, from one of the body's bones.
    private static Piece? Rigid(MeshRenderer renderer, Dictionary<Transform, int> index, Matrix4x4[] unbind)
    {
        if (renderer.Mesh is not { } mesh) return null;
        for (var t = renderer.Transform.Parent; t != null; t = t.Parent)
        {
            if (!index.TryGetValue(t, out var bone)) continue;
            // Piece to bone (fixed while it is worn), then bone to the body's bind space.
            var toBone = renderer.Transform.LocalToWorld * t.WorldToLocal;
            return new Piece(mesh.Vertices, mesh.Triangles, renderer.SharedMaterial?.DoubleSided == true,
                toBone * unbind[bone], Bit(bone), null, null);
        }
        return null;
    }

    // A skinned piece (a robe, the cloak): each vertex follows its heaviest bone, which must be one of the body's.
    private static Piece? Skinned(SkinnedMeshRenderer renderer, Dictionary<Transform, int> index, Matrix4x4[] unbind, UInt128[] related)
    {
        if (renderer.Mesh is not { IsSkinned: true } mesh) return null;
        var bones = renderer.Bones;
        var bind = mesh.BindPoses;
        var toBody = new Matrix4x4?[Math.Min(bones.Length, bind.Length)];
        var bodyRelated = new UInt128[toBody.Length];
        for (var j = 0; j < toBody.Length; j++)
        {
            if (bones[j] == null || !index.TryGetValue(bones[j], out var b)) continue;
            toBody[j] = bind[j] * unbind[b];
            bodyRelated[j] = related[b];
        }
        return new Piece(mesh.Vertices, mesh.Triangles, renderer.SharedMaterial?.DoubleSided == true,
            Matrix4x4.Identity, UInt128.Zero, mesh.BoneWeights, (toBody, bodyRelated));
    }

    // One covering surface: its own arrays and how to bring them into the body's bind space.
    private sealed record Piece(Vector3[] Vertices, int[] Triangles, bool DoubleSided, Matrix4x4 ToBody, UInt128 Bones,
        BoneWeight4[]? Weights, (Matrix4x4?[] ToBody, UInt128[] BodyBones)? Skin)
    {
        public void AddTriangles(List<CoverTriangle> into)
        {
            var n = Vertices.Length;
            var placed = new Vector3[n];
            var bones = new UInt128[n];
            var valid = new bool[n];
            for (var v = 0; v < n; v++)
            {
                if (Skin is not { } skin || Weights == null)
                {
                    placed[v] = Vector3.Transform(Vertices[v], ToBody);
                    bones[v] = Bones;
                    valid[v] = true;
                    continue;
                }
                if (v >= Weights.Length) continue;
                var j = Heaviest(Weights[v]);
                if (j >= skin.ToBody.Length || skin.ToBody[j] is not { } m) continue;
                placed[v] = Vector3.Transform(Vertices[v], m);
                bones[v] = skin.BodyBones[j];
                valid[v] = true;
            }
            var mirrored = Skin == null && ToBody.GetDeterminant() < 0f;
            for (var t = 0; t + 2 < Triangles.Length; t += 3)
            {
                int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n || !valid[a] || !valid[b] || !valid[c]) continue;
                into.Add(CoverTriangle.Of(placed[a], placed[b], placed[c], mirrored, DoubleSided, bones[a] | bones[b] | bones[c]));
            }
        }

        private static int Heaviest(BoneWeight4 w)
        {
            var (bone, weight) = (w.i0, w.w0);
            if (w.w1 > weight) (bone, weight) = (w.i1, w.w1);
            if (w.w2 > weight) (bone, weight) = (w.i2, w.w2);
            if (w.w3 > weight) bone = w.i3;
            return bone;
        }
    }
}
