/*
 * Checks the generated meshes for winding and for skinning. Make builds a shape from its case
 * name, and the winding tests walk its triangles three indices at a time, taking the cross product
 * of two edges as the facing. Closed shapes are measured against their own centre, flat ones
 * against a fixed direction. The last test skins the capsule by hand, with its bones at rest, and
 * expects no vertex to move.
 */
using System.Numerics;
using Engine.Rendering;

namespace Tavrel.Engine.Tests.Rendering;

/// <summary>The built-in shapes: faces point outwards (back faces are culled), skins rest where they were bound.</summary>
public sealed class MeshShapesTests
{
    public static TheoryData<string> ClosedShapes => new() { "sphere", "box", "capsule" };

    private static Mesh Make(string name) => name switch
    {
        "sphere" => MeshShapes.Sphere(0.5f),
        "box" => MeshShapes.Box(new Vector3(1, 2, 3)),
        "capsule" => MeshShapes.SkinnedCapsule(0.3f, 1.6f, 3),
        "disc" => MeshShapes.Disc(2f),
        "quad" => MeshShapes.Quad(1f, 2f),
        "arch" => MeshShapes.Arch(1f, 2f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_wind_their_triangles_outwards(string name)
    {
        var mesh = Make(name);
        var (min, max) = mesh.Bounds();
        // Taken from the bounds because a shape need not be centred on the origin. The test suits
        // convex shapes, where an outward face points away from the centre.
        var centre = (min + max) / 2;
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // the poles' collapsed triangles
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0, $"{name}: triangle {t / 3} faces inwards");
            // Winding decides culling and normals decide lighting, so the two must agree; the
            // first corner's normal stands for the triangle.
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Triangles[t]]) > 0, $"{name}: triangle {t / 3} disagrees with its normals");
        }
    }

    [Theory]
    [InlineData("disc", 0f, 1f, 0f)]
    [InlineData("quad", 0f, 0f, 1f)]
    [InlineData("arch", 0f, 0f, 1f)]
    public void Flat_shapes_face_their_stated_side(string name, float x, float y, float z)
    {
        var mesh = Make(name);
        var facing = new Vector3(x, y, z);
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
            // Strictly greater than zero, with no skip for collapsed triangles: one without area
            // would fail here.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), facing) > 0, $"{name}: triangle {t / 3} faces away");
        }
    }

    [Fact]
    public void The_capsule_skin_is_whole_and_rests_where_it_was_bound()
    {
        const int bones = 3;
        var mesh = MeshShapes.SkinnedCapsule(0.3f, 1.5f, bones);
        Assert.True(mesh.IsSkinned);
        Assert.Equal(bones, mesh.BindPoses.Length);
        // Bones at rest, where the bind poses say they were: each vertex must stay put.
        var rest = Enumerable.Range(0, bones).Select(i => Matrix4x4.CreateTranslation(0, i * 1.5f / bones, 0)).ToArray();
        for (var v = 0; v < mesh.Vertices.Length; v++)
        {
            var w = mesh.BoneWeights[v];
            Assert.Equal(1f, w.w0 + w.w1 + w.w2 + w.w3, 4);
            var skinned = Vector3.Zero;
            // The bind pose takes the vertex into the bone's space and the rest matrix, at heights
            // 0, 0.5 and 1, brings it back, so their product must cancel out. Slots with zero
            // weight are passed over, so their bone index is not used.
            foreach (var (bone, weight) in new[] { (w.i0, w.w0), (w.i1, w.w1), (w.i2, w.w2), (w.i3, w.w3) })
                if (weight > 0) skinned += Vector3.Transform(mesh.Vertices[v], mesh.BindPoses[bone] * rest[bone]) * weight;
            Assert.True((skinned - mesh.Vertices[v]).Length() < 1e-4f, $"vertex {v} moves at rest");
        }
        // The top follows the top bone alone, the bottom the first.
        Assert.Equal(bones - 1, mesh.BoneWeights[^1].i0);
        Assert.Equal(0, mesh.BoneWeights[0].i0);
    }
}
