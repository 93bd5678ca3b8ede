using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Rendering;

namespace Engine.Assets;

/// <summary>
/// The binary form of a mesh asset, little-endian: the magic "TMSH", a format version
/// (uint16) and a reserved uint16, the name (uint16 byte length + UTF-8), then six arrays,
/// each an int32 count followed by its items: positions (3 floats), normals (3 floats),
/// uv (2 floats), triangle indices (int32), bone weights (4 index bytes + 4 floats) and bind
/// poses (16 floats, row-major). Every count is checked against the bytes that remain (and
/// the vertex and bind-pose counts against their caps) before its array is allocated, and
/// every index against the vertex count, so damaged data is refused instead of read.
/// </summary>
public static class MeshCodec
{
    /// <summary>The current format version.</summary>
    public const ushort Version = 1;

    // Bone indices are bytes, so no weight can reach a bind pose past the 256th.
    private const int MaxBindPoses = 256;

    private static readonly byte[] Magic = "TMSH"u8.ToArray();

    /// <summary>Encodes a mesh.</summary>
    public static byte[] Encode(Mesh mesh)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(Version);
        w.Write((ushort)0);
        var name = Encoding.UTF8.GetBytes(mesh.Name);
        if (name.Length > ushort.MaxValue) name = name[..ushort.MaxValue];
        w.Write((ushort)name.Length);
        w.Write(name);
        WriteArray(w, mesh.Vertices);
        WriteArray(w, mesh.Normals);
        WriteArray(w, mesh.Uv);
        WriteArray(w, mesh.Triangles);
        w.Write(mesh.BoneWeights.Length);
        foreach (var b in mesh.BoneWeights)
        {
            w.Write(b.i0); w.Write(b.i1); w.Write(b.i2); w.Write(b.i3);
            w.Write(b.w0); w.Write(b.w1); w.Write(b.w2); w.Write(b.w3);
        }
        WriteArray(w, mesh.BindPoses);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Decodes a mesh; null with a reason when the data is damaged or of an unknown version.</summary>
    public static Mesh? Decode(ReadOnlySpan<byte> data, out string? error)
    {
        error = null;
        var r = new SpanReader(data);
        if (!r.Take(4, out var magic) || !magic.SequenceEqual(Magic)) return Fail("not a mesh asset", out error);
        if (!r.UInt16(out var version) || !r.UInt16(out _)) return Fail("truncated header", out error);
        if (version != Version) return Fail($"unknown mesh format version {version}", out error);
        if (!r.UInt16(out var nameLength) || !r.Take(nameLength, out var nameBytes)) return Fail("truncated name", out error);
        var mesh = new Mesh { Name = Encoding.UTF8.GetString(nameBytes) };
        if (!r.Peek(out var vertexCount)) return Fail("damaged positions", out error);
        if (vertexCount > Mesh.MaxVertices) return Fail($"{vertexCount} vertices exceed {Mesh.MaxVertices}", out error);
        if (!ReadArray<Vector3>(ref r, 12, out var vertices)) return Fail("damaged positions", out error);
        if (!ReadArray<Vector3>(ref r, 12, out var normals) || normals.Length is not 0 && normals.Length != vertices.Length)
            return Fail("damaged normals", out error);
        if (!ReadArray<Vector2>(ref r, 8, out var uv) || uv.Length is not 0 && uv.Length != vertices.Length)
            return Fail("damaged uv", out error);
        if (!ReadArray<int>(ref r, 4, out var triangles) || triangles.Length % 3 != 0
            || triangles.Any(i => (uint)i >= (uint)vertices.Length))
            return Fail("damaged triangles", out error);
        if (!ReadBoneWeights(ref r, out var weights) || weights.Length is not 0 && weights.Length != vertices.Length)
            return Fail("damaged bone weights", out error);
        if (!r.Peek(out var boneCount) || boneCount > MaxBindPoses
            || !ReadArray<Matrix4x4>(ref r, 64, out var bindPoses)) return Fail("damaged bind poses", out error);
        if (weights.Length > 0 && weights.Any(b => b.i0 >= bindPoses.Length && b.w0 > 0 || b.i1 >= bindPoses.Length && b.w1 > 0
                                                   || b.i2 >= bindPoses.Length && b.w2 > 0 || b.i3 >= bindPoses.Length && b.w3 > 0))
            return Fail("a bone weight names a bone without a bind pose", out error);
        if (r.Remaining != 0) return Fail("trailing bytes after the mesh", out error);
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uv = uv;
        mesh.Triangles = triangles;
        mesh.BoneWeights = weights;
        mesh.BindPoses = bindPoses;
        return mesh;
    }

    private static Mesh? Fail(string reason, out string? error)
    {
        error = reason;
        return null;
    }

    private static void WriteArray<T>(BinaryWriter w, T[] items) where T : unmanaged
    {
        w.Write(items.Length);
        var bytes = MemoryMarshal.AsBytes(items.AsSpan());
        if (BitConverter.IsLittleEndian) w.Write(bytes);
        else foreach (var word in MemoryMarshal.Cast<byte, uint>(bytes)) w.Write(word); // every item is made of 4-byte words
    }

    private static bool ReadArray<T>(ref SpanReader r, int itemSize, out T[] items) where T : unmanaged
    {
        items = Array.Empty<T>();
        if (!r.Count(itemSize, out var count) || !r.Take(count * itemSize, out var bytes)) return false;
        items = new T[count];
        var dst = MemoryMarshal.AsBytes(items.AsSpan());
        bytes.CopyTo(dst);
        if (!BitConverter.IsLittleEndian)
        {
            var words = MemoryMarshal.Cast<byte, uint>(dst);
            for (var i = 0; i < words.Length; i++) words[i] = BinaryPrimitives.ReverseEndianness(words[i]);
        }
        if (typeof(T) != typeof(int))
            foreach (var f in MemoryMarshal.Cast<byte, float>(dst))
                if (!float.IsFinite(f)) return false;
        return true;
    }

    private static bool ReadBoneWeights(ref SpanReader r, out BoneWeight4[] weights)
    {
        weights = Array.Empty<BoneWeight4>();
        if (!r.Count(20, out var count)) return false;
        weights = new BoneWeight4[count];
        for (var i = 0; i < count; i++)
        {
            if (!r.Take(4, out var idx)) return false;
            ref var b = ref weights[i];
            b.i0 = idx[0]; b.i1 = idx[1]; b.i2 = idx[2]; b.i3 = idx[3];
            if (!r.Single(out b.w0) || !r.Single(out b.w1) || !r.Single(out b.w2) || !r.Single(out b.w3)) return false;
            if (!float.IsFinite(b.w0) || !float.IsFinite(b.w1) || !float.IsFinite(b.w2) || !float.IsFinite(b.w3)) return false;
        }
        return true;
    }

    /// <summary>Reads little-endian values from a span, refusing to read past its end.</summary>
    private ref struct SpanReader
    {
        private readonly ReadOnlySpan<byte> _data;
        private int _at;

        public SpanReader(ReadOnlySpan<byte> data)
        {
            _data = data;
            _at = 0;
        }

        public readonly int Remaining => _data.Length - _at;

        public bool Take(int length, out ReadOnlySpan<byte> bytes)
        {
            bytes = default;
            if (length < 0 || length > Remaining) return false;
            bytes = _data.Slice(_at, length);
            _at += length;
            return true;
        }

        public bool UInt16(out ushort value)
        {
            value = 0;
            if (!Take(2, out var b)) return false;
            value = BinaryPrimitives.ReadUInt16LittleEndian(b);
            return true;
        }

        public bool Single(out float value)
        {
            value = 0;
            if (!Take(4, out var b)) return false;
            value = BinaryPrimitives.ReadSingleLittleEndian(b);
            return true;
        }

        /// <summary>The next int32 without reading past it (false at the end of the data).</summary>
        public readonly bool Peek(out int value)
        {
            value = 0;
            if (Remaining < 4) return false;
            value = BinaryPrimitives.ReadInt32LittleEndian(_data[_at..]);
            return true;
        }

        /// <summary>An item count that fits in the remaining bytes at <paramref name="itemSize"/> bytes each.</summary>
        public bool Count(int itemSize, out int count)
        {
            count = 0;
            if (!Take(4, out var b)) return false;
            count = BinaryPrimitives.ReadInt32LittleEndian(b);
            return count >= 0 && (long)count * itemSize <= Remaining;
        }
    }
}
