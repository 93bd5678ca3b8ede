/*
 * Checks that the mesh codec gives back what it was given and refuses damaged bytes with a null
 * mesh and a reason, not an exception. Most cases start from the small triangle mesh of TestPack,
 * encode it, and spoil either the mesh before encoding or the bytes after it. The last test also
 * measures allocation, to show that a count is checked before an array of that size is made.
 */
using Engine.Assets;
using Engine.Rendering;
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
        // Starts at the empty input and stops one byte short of the whole, so each proper prefix
        // is tried and the valid data is not.
        for (var length = 0; length < data.Length; length++)
        {
            Assert.Null(MeshCodec.Decode(data.AsSpan(0, length), out var error));
            Assert.False(string.IsNullOrEmpty(error), $"length {length}");
        }
    }

    /// <summary>
    /// The triangle has three vertices, so 3 is the first index out of range, and cutting the
    /// normals to two leaves one vertex without. The encoder has to write these meshes as they are,
    /// since the refusal is expected from the decoder.
    /// </summary>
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

    // Where the first count (positions) sits: magic, version, reserved, name length, name.
    private static int CountsAt(Mesh mesh) => 4 + 2 + 2 + 2 + System.Text.Encoding.UTF8.GetByteCount(mesh.Name);

    private static byte[] WithPositionCount(int count)
    {
        var data = MeshCodec.Encode(TestPack.Triangle());
        // Only the four count bytes change and the length stays the same. The fixed part is ten
        // bytes, so a four-letter ASCII name would put the count at byte 14.
        BitConverter.GetBytes(count).CopyTo(data, CountsAt(TestPack.Triangle()));
        return data;
    }

    /// <summary>
    /// The rows reach different checks: int.MaxValue breaks the vertex cap, 60,000 is under 65,535
    /// but would need 720,000 bytes of positions, and the last two have all their bytes, so only a
    /// cap can refuse them. A byte index runs from 0 to 255 and reaches 256 poses, which makes 257
    /// the first count too many.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> HugeCounts => new()
    {
        { "a position count far past the file's end", () => WithPositionCount(int.MaxValue), "vertices exceed" },
        { "a position count within the cap but past the file's end", () => WithPositionCount(60_000), "damaged positions" },
        { "more vertices than a mesh may have, every byte present", () => MeshCodec.Encode(new Mesh
            {
                Name = "big",
                Vertices = new System.Numerics.Vector3[Mesh.MaxVertices + 1],
            }), "65536 vertices exceed 65535" },
        { "more bind poses than byte bone indices can reach, every byte present", () =>
            {
                var mesh = TestPack.Triangle();
                mesh.BindPoses = Enumerable.Repeat(System.Numerics.Matrix4x4.Identity, 257).ToArray();
                return MeshCodec.Encode(mesh);
            }, "bind poses" },
    };

    [Theory]
    [MemberData(nameof(HugeCounts))]
    public void A_huge_count_is_refused_before_its_array_is_allocated(string what, Func<byte[]> make, string reason)
    {
        var data = make();
        // A first call also pays for what the runtime sets up once (compiled code, the error's
        // resources); only the second call's allocations belong to the decode.
        MeshCodec.Decode(data, out _);
        // Decode runs on this thread, so the per-thread counter sees its work and leaves out tests
        // running beside it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var mesh = MeshCodec.Decode(data, out var error);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(mesh == null, what);
        Assert.Contains(reason, error);
        // The refused array is never made: 257 bind poses would take 16 kB, 65,536 vertices 786 kB.
        Assert.True(allocated < 8 * 1024, $"{what}: {allocated} bytes allocated");
    }
}
