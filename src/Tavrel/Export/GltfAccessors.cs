using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;

namespace Tavrel;

/// <summary>
/// Typed arrays into accessors of a glTF model: each array gets a buffer view of its own (the
/// GLB writer merges them into the one binary chunk), marked as vertex or index data where it
/// is one, with the bounds the format asks for on positions and animation times.
/// </summary>
internal static class GltfAccessors
{
    /// <summary>A vertex attribute of floats (VEC2, VEC3, VEC4 of <typeparamref name="T"/>).</summary>
    public static Accessor Vertices<T>(ModelRoot model, ReadOnlySpan<T> values, DimensionType dimensions, bool bounds = false) where T : unmanaged
    {
        var view = View(model, MemoryMarshal.AsBytes(values), Marshal.SizeOf<T>(), BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new AttributeFormat(dimensions, EncodingType.FLOAT, false));
        if (bounds) accessor.UpdateBounds();
        return accessor;
    }

    /// <summary>Joint indices: four unsigned bytes per vertex.</summary>
    public static Accessor Joints(ModelRoot model, ReadOnlySpan<byte> quads)
    {
        var view = View(model, quads, 4, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, quads.Length / 4, new AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, false));
        return accessor;
    }

    /// <summary>Triangle indices, 16-bit when every index fits (65,535 is kept free: it restarts strips).</summary>
    public static Accessor Indices(ModelRoot model, int[] triangles, int vertexCount)
    {
        var accessor = model.CreateAccessor();
        if (vertexCount <= ushort.MaxValue)
        {
            var shorts = new ushort[triangles.Length];
            for (var i = 0; i < shorts.Length; i++) shorts[i] = (ushort)triangles[i];
            accessor.SetIndexData(View(model, MemoryMarshal.AsBytes(shorts.AsSpan()), 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, shorts.Length, IndexEncodingType.UNSIGNED_SHORT);
        }
        else
        {
            accessor.SetIndexData(View(model, MemoryMarshal.AsBytes(triangles.AsSpan()), 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, triangles.Length, IndexEncodingType.UNSIGNED_INT);
        }
        return accessor;
    }

    /// <summary>Plain data (inverse bind matrices, animation keys): no target, no stride.</summary>
    public static Accessor Data<T>(ModelRoot model, ReadOnlySpan<T> values, DimensionType dimensions, bool bounds = false) where T : unmanaged
    {
        var view = View(model, MemoryMarshal.AsBytes(values), 0, null);
        var accessor = model.CreateAccessor();
        accessor.SetData(view, 0, values.Length, new AttributeFormat(dimensions, EncodingType.FLOAT, false));
        if (bounds) accessor.UpdateBounds();
        return accessor;
    }

    private static BufferView View(ModelRoot model, ReadOnlySpan<byte> bytes, int stride, BufferMode? mode)
    {
        // Vertex views carry their stride; others (indices, data) are tightly packed.
        var copy = bytes.ToArray();
        return model.UseBufferView(copy, 0, copy.Length, mode == BufferMode.ARRAY_BUFFER ? stride : 0, mode);
    }
}
