using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Backend;

/// <summary>
/// The GPU copy of a mesh: raylib vertex buffers (positions, normals, texture coordinates,
/// 16-bit indices and, for skinned meshes, four bone ids and weights per vertex, heaviest
/// first, with the number of influences the vertices use at most) and the
/// bone palette raylib uploads with each skinned draw. Made on first draw, rebuilt when the
/// mesh's version moves on.
/// </summary>
internal sealed unsafe class GpuMesh : IGpuResource
{
    private RlMesh _mesh;
    // The subset whose order the index buffer holds (kept triangles first), or null when it
    // holds the mesh's own order.
    private TriangleSubset? _order;
    private int _orderCount;

    private GpuMesh(RlMesh mesh, int version, bool skinned, int influences, (Vector3 Min, Vector3 Max) bounds)
    {
        _mesh = mesh;
        Version = version;
        Skinned = skinned;
        Influences = influences;
        (BoundsMin, BoundsMax) = bounds;
    }

    /// <summary>The corner of the mesh's box with the smallest coordinates, in its own space (unskinned).</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>The corner of the mesh's box with the largest coordinates, in its own space (unskinned).</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>The raylib mesh.</summary>
    public RlMesh Mesh => _mesh;

    /// <summary>The mesh version this copy shows.</summary>
    public int Version { get; }

    /// <summary>True when the copy carries bone ids and weights.</summary>
    public bool Skinned { get; }

    /// <summary>The most bones any vertex blends (1–4; 0 for a rigid mesh).</summary>
    public int Influences { get; }

    /// <summary>The bones the palette holds.</summary>
    public int BoneCount => _mesh.BoneCount;

    /// <summary>The GPU copy of a mesh, or null when the mesh cannot be drawn (logged once).</summary>
    public static GpuMesh? Resolve(EngineMesh mesh)
    {
        if (mesh.GpuData is GpuMesh gpu)
        {
            if (gpu.Version == mesh.Version) return gpu;
            gpu.Free();
            UnusedAssets.Forget(mesh);
            mesh.GpuData = null;
        }
        else if (mesh.GpuData is Refused refused && refused.Version == mesh.Version) return null;

        var problem = Check(mesh);
        if (problem != null)
        {
            Services.Log.Error($"Mesh \"{mesh.Name}\" cannot be drawn: {problem}.");
            mesh.GpuData = new Refused(mesh.Version);
            return null;
        }
        gpu = Upload(mesh);
        mesh.GpuData = gpu;
        UnusedAssets.TrackUpload(mesh);
        return gpu;
    }

    /// <summary>
    /// The raylib mesh to draw for <paramref name="subset"/> (null: the whole mesh): the index
    /// buffer is rewritten with the subset's triangles first when the subset changed, and the
    /// copy returned draws only those. A subset that does not fit the mesh draws it whole.
    /// Call between draws (it binds the index buffer).
    /// </summary>
    public RlMesh For(EngineMesh source, TriangleSubset? subset)
    {
        if (subset != null && !subset.Fits(source)) subset = null;
        if (!ReferenceEquals(subset, _order))
        {
            var indices = subset?.KeptFirstOrder() ?? source.Triangles;
            WriteIndices(indices);
            _order = subset;
            _orderCount = subset?.KeptCount ?? 0;
        }
        if (_order == null) return _mesh;
        var part = _mesh;
        part.TriangleCount = _orderCount;
        return part;
    }

    private void WriteIndices(int[] indices)
    {
        var n = Math.Min(indices.Length, _mesh.TriangleCount * 3);
        for (var i = 0; i < n; i++) _mesh.Indices[i] = (ushort)indices[i];
        // A vertex array left bound would take the index buffer as its own.
        Rlgl.DisableVertexArray();
        Rlgl.UpdateVertexBufferElements(_mesh.VboId[RlMesh.VboIdIndexIndices], _mesh.Indices, n * sizeof(ushort), 0);
    }

    /// <summary>Writes a bone palette (System.Numerics matrices, mesh space to world) for the next draw.</summary>
    public void SetBones(ReadOnlySpan<Matrix4x4> palette)
    {
        var n = Math.Min(palette.Length, _mesh.BoneCount);
        // raylib's matrices are the transposes of System.Numerics' row-vector ones.
        for (var i = 0; i < n; i++) _mesh.BoneMatrices[i] = Matrix4x4.Transpose(palette[i]);
    }

    /// <inheritdoc />
    public void Free()
    {
        if (_mesh.VaoId == 0 && _mesh.Vertices == null) return;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }

    private static string? Check(EngineMesh mesh)
    {
        var n = mesh.Vertices.Length;
        if (n == 0 || mesh.Triangles.Length < 3) return "it has no triangles";
        if (n > EngineMesh.MaxVertices) return $"{n} vertices, more than {EngineMesh.MaxVertices}";
        if (mesh.Triangles.Length % 3 != 0) return "its index count is not a multiple of three";
        foreach (var index in mesh.Triangles)
            if ((uint)index >= (uint)n) return $"index {index} points past its {n} vertices";
        return null;
    }

    private static GpuMesh Upload(EngineMesh source)
    {
        var n = source.Vertices.Length;
        var skinned = source.IsSkinned;
        var mesh = new RlMesh(n, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (var i = 0; i < n; i++)
        {
            var p = source.Vertices[i];
            var normal = i < source.Normals.Length ? source.Normals[i] : Vector3.UnitY;
            var uv = i < source.Uv.Length ? source.Uv[i] : Vector2.Zero;
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = normal.X;
            mesh.Normals[i * 3 + 1] = normal.Y;
            mesh.Normals[i * 3 + 2] = normal.Z;
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (var i = 0; i < source.Triangles.Length; i++) mesh.Indices[i] = (ushort)source.Triangles[i];
        var influences = skinned ? AddSkin(ref mesh, source) : 0;
        Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, source.Version, skinned, influences, source.Bounds());
    }

    // Returns the most influences a vertex uses.
    private static int AddSkin(ref RlMesh mesh, EngineMesh source)
    {
        var n = source.Vertices.Length;
        var bones = Math.Clamp(source.BindPoses.Length, 1, ShaderSources.MaxBones);
        mesh.BoneIds = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.BoneWeights = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float)));
        Span<byte> ids = stackalloc byte[4];
        Span<float> weights = stackalloc float[4];
        var influences = 1;
        for (var i = 0; i < n; i++)
        {
            var w = source.BoneWeights[i];
            ids[0] = w.i0; ids[1] = w.i1; ids[2] = w.i2; ids[3] = w.i3;
            weights[0] = w.w0; weights[1] = w.w1; weights[2] = w.w2; weights[3] = w.w3;
            NormaliseInfluences(ids, weights, bones);
            influences = Math.Max(influences, CompactInfluences(ids, weights));
            for (var k = 0; k < 4; k++)
            {
                mesh.BoneIds[i * 4 + k] = ids[k];
                mesh.BoneWeights[i * 4 + k] = weights[k];
            }
        }
        mesh.BoneCount = bones;
        mesh.BoneMatrices = (Matrix4x4*)Raylib.MemAlloc((uint)(bones * sizeof(Matrix4x4)));
        for (var b = 0; b < bones; b++) mesh.BoneMatrices[b] = Matrix4x4.Identity;
        return influences;
    }

    // Ids past the palette would read garbage in the shader and weights that do not sum to
    // one would shrink or swell the surface: such influences are dropped and the rest
    // rescaled, and a vertex left with none follows bone 0.
    internal static void NormaliseInfluences(Span<byte> ids, Span<float> weights, int bones)
    {
        var sum = 0f;
        for (var k = 0; k < 4; k++)
        {
            if (ids[k] >= bones || !(weights[k] > 0f))
            {
                ids[k] = 0;
                weights[k] = 0f;
            }
            sum += weights[k];
        }
        if (sum <= 1e-6f)
        {
            weights[0] = 1f;
            return;
        }
        for (var k = 0; k < 4; k++) weights[k] /= sum;
    }

    // Puts the influences in order of weight, heaviest first, so that a shader blending only
    // the first n of them misses nothing; returns how many have weight. Equal weights keep
    // their order, and the blend they describe is unchanged.
    internal static int CompactInfluences(Span<byte> ids, Span<float> weights)
    {
        for (var i = 1; i < 4; i++)
            for (var k = i; k > 0 && weights[k] > weights[k - 1]; k--)
            {
                (weights[k], weights[k - 1]) = (weights[k - 1], weights[k]);
                (ids[k], ids[k - 1]) = (ids[k - 1], ids[k]);
            }
        var used = 0;
        while (used < 4 && weights[used] > 0f) used++;
        return Math.Max(used, 1);
    }

    /// <summary>Marks a mesh version that was refused, so the error is logged once.</summary>
    private sealed record Refused(int Version) : IGpuResource
    {
        public void Free() { }
    }
}
