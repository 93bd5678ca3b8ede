namespace Engine.Rendering;

/// <summary>
/// The triangles of one mesh a renderer draws when it should leave the others out (parts
/// that something else always covers). It holds for the mesh version it was made for; once
/// the mesh changes the renderer draws the whole mesh again.
/// </summary>
public sealed class TriangleSubset
{
    /// <summary>A subset of version <paramref name="meshVersion"/> of <paramref name="mesh"/>: the numbers of the triangles kept.</summary>
    public TriangleSubset(Mesh mesh, int meshVersion, int[] kept)
    {
        Mesh = mesh;
        MeshVersion = meshVersion;
        Kept = kept;
    }

    /// <summary>The mesh the triangle numbers refer to.</summary>
    public Mesh Mesh { get; }

    /// <summary>The mesh version the subset was made for.</summary>
    public int MeshVersion { get; }

    /// <summary>Numbers of the triangles drawn (triangle i is indices 3i to 3i + 2), ascending.</summary>
    public int[] Kept { get; }

    /// <summary>True when the subset describes <paramref name="mesh"/> as it is now.</summary>
    public bool Fits(Mesh mesh) => ReferenceEquals(mesh, Mesh) && mesh.Version == MeshVersion;

    /// <summary>
    /// The mesh's indices with the kept triangles first, in their own order, then the others:
    /// drawing the first <c>Kept.Length</c> triangles of this order draws the subset.
    /// Triangle numbers out of range are passed over.
    /// </summary>
    public int[] KeptFirstOrder()
    {
        var source = Mesh.Triangles;
        var count = source.Length / 3;
        var order = new int[count * 3];
        var taken = new bool[count];
        var n = 0;
        foreach (var t in Kept)
        {
            if ((uint)t >= (uint)count || taken[t]) continue;
            taken[t] = true;
            Array.Copy(source, t * 3, order, n, 3);
            n += 3;
        }
        KeptCount = n / 3;
        for (var t = 0; t < count; t++)
        {
            if (taken[t]) continue;
            Array.Copy(source, t * 3, order, n, 3);
            n += 3;
        }
        return order;
    }

    /// <summary>The distinct valid kept triangles, known once <see cref="KeptFirstOrder"/> ran.</summary>
    public int KeptCount { get; private set; } = -1;
}
