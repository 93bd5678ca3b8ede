using Engine.Rendering;

namespace Tavrel.Engine.Tests.Rendering;

/// <summary>A renderer's subset of triangles: kept ones first in the index order, and only for the mesh version it was made for.</summary>
public sealed class TriangleSubsetTests
{
    public static TheoryData<int[], int[]> Orders => new()
    {
        // kept triangles, then the expected order of triangle numbers
        { new[] { 2, 0 }, new[] { 2, 0, 1, 3 } },
        { new[] { 1, 1, 9, -1 }, new[] { 1, 0, 2, 3 } },
        { Array.Empty<int>(), new[] { 0, 1, 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_kept_triangles_come_first_and_every_triangle_once(int[] kept, int[] expected)
    {
        var mesh = FourTriangles();
        var subset = new TriangleSubset(mesh, mesh.Version, kept);
        var order = subset.KeptFirstOrder();
        var triangles = Enumerable.Range(0, 4).Select(i => order[i * 3] / 3).ToArray();
        Assert.Equal(expected, triangles);
        Assert.Equal(kept.Where(t => t is >= 0 and < 4).Distinct().Count(), subset.KeptCount);
        for (var i = 0; i < 4; i++) Assert.Equal(new[] { expected[i] * 3, expected[i] * 3 + 1, expected[i] * 3 + 2 }, order[(i * 3)..(i * 3 + 3)]);
    }

    [Fact]
    public void A_subset_fits_only_its_own_mesh_as_it_was()
    {
        var mesh = FourTriangles();
        var subset = new TriangleSubset(mesh, mesh.Version, new[] { 0 });
        Assert.True(subset.Fits(mesh));
        Assert.False(subset.Fits(FourTriangles()));
        mesh.MarkChanged();
        Assert.False(subset.Fits(mesh));
    }

    // Triangle i uses vertices 3i to 3i + 2, so an index tells its triangle.
    private static Mesh FourTriangles() => new()
    {
        Vertices = new System.Numerics.Vector3[12],
        Triangles = Enumerable.Range(0, 12).ToArray(),
    };
}
