using Engine.Rendering;
using Engine.Assets;
using Tavrel.Engine.Tests.Support;

namespace Tavrel.Engine.Tests.Assets;

public sealed class MeshCodecTests
{
    [Fact]
    public void A_mesh_round_trips_with_every_array()
    {
        var mesh = TestPack.Triangle("Helm");
        var back = MeshCodec.Decode(MeshCodec.Encode(mesh), out var error);
        Assert.Null(error);
        Assert.Equal("Helm", back!.Name);
        Assert.Equal(mesh.Vertices, back.Vertices);
        Assert.Equal(mesh.Normals, back.Normals);
        Assert.Equal(mesh.Uv, back.Uv);
        Assert.Equal(mesh.Triangles, back.Triangles);
        Assert.Equal(mesh.BoneWeights, back.BoneWeights);
        Assert.Equal(mesh.BindPoses, back.BindPoses);
    }

    [Fact]
    public void Every_truncation_is_refused_with_a_reason()
    {
        var data = MeshCodec.Encode(TestPack.Triangle());
        for (var length = 0; length < data.Length; length++)
        {
            Assert.Null(MeshCodec.Decode(data.AsSpan(0, length), out var error));
            Assert.False(string.IsNullOrEmpty(error), $"length {length}");
        }
    }

    public static TheoryData<string, Action<Mesh>> DamagedMeshes => new()
    {
        { "index past the vertices", m => m.Triangles = new[] { 0, 1, 3 } },
        { "negative index", m => m.Triangles = new[] { 0, -1, 2 } },
        { "partial triangle", m => m.Triangles = new[] { 0, 1 } },
        { "normals of another length", m => m.Normals = m.Normals[..2] },
        { "weight of a bone without bind pose", m => m.BindPoses = m.BindPoses[..1] },
        { "non-finite position", m => m.Vertices[1] = new System.Numerics.Vector3(float.NaN, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(DamagedMeshes))]
    public void Inconsistent_data_is_refused(string what, Action<Mesh> damage)
    {
        var mesh = TestPack.Triangle();
        damage(mesh);
        Assert.True(MeshCodec.Decode(MeshCodec.Encode(mesh), out var error) == null, what);
        Assert.NotNull(error);
    }

    [Fact]
    public void A_huge_count_in_a_short_file_is_refused_without_allocating_it()
    {
        var data = MeshCodec.Encode(TestPack.Triangle());
        var countAt = 4 + 2 + 2 + 2 + "tri".Length; // magic, version, reserved, name length, name
        BitConverter.GetBytes(int.MaxValue).CopyTo(data, countAt);
        Assert.Null(MeshCodec.Decode(data, out var error));
        Assert.Contains("positions", error);
    }
}
