/*
 * Checks which skin triangles the cover solver leaves drawn when a larger sphere encloses a
 * smaller one. Most tests call CoverSolver directly through the Solve and ShellTriangles helpers,
 * with both spheres centred on the origin. The posed-bone test instead builds scene objects and
 * goes through CoverJob.Capture, which has to bring skin and piece into one space first. In both
 * routes the result lists the indices of the triangles that stay drawn, so a short list means much
 * skin was hidden.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Tavrel.Mesh;

namespace Tavrel.Tests.Meshes;

/// <summary>
/// Skin left undrawn under worn pieces: a ball of skin inside a shell, where only a shell that
/// hides it from every side, is seen from outside and moves with the skin may take skin away.
/// </summary>
public sealed class CoverSolverTests
{
    /// <summary>
    /// Sphere radii: the shell lies 0.03 outside the skin all round, so the two surfaces do not
    /// touch.
    /// </summary>
    private const float Skin = 0.1f;
    private const float Shell = 0.13f;
    /// <summary>
    /// Bone sets are bit masks. These two share no bit, so a shell on Bone1 has no bone in common
    /// with skin on Bone0.
    /// </summary>
    private static readonly UInt128 Bone0 = UInt128.One;
    private static readonly UInt128 Bone1 = UInt128.One << 1;

    public static TheoryData<string, bool> Shells => new()
    {
        { "closed, seen from outside, on the skin's bone", true },
        { "inside out (its outside culled)", false },
        { "inside out but drawn from both sides", true },
        { "on a bone the skin does not move with", false },
    };

    [Theory]
    [MemberData(nameof(Shells))]
    public void A_closed_shell_takes_the_skin_away_only_when_it_hides_it(string shell, bool hides)
    {
        var body = MeshShapes.Sphere(Skin, 12, 20);
        // The case names must match those in Shells exactly, because any other text falls through
        // to the plain closed shell on the skin's bone.
        var cover = ShellTriangles(shell switch
        {
            "inside out (its outside culled)" => (true, false, Bone0),
            "inside out but drawn from both sides" => (true, true, Bone0),
            "on a bone the skin does not move with" => (false, false, Bone1),
            _ => (false, false, Bone0),
        });
        var kept = Solve(body, cover);
        // A hiding shell may leave a few triangles, up to a tenth, but a shell that does not
        // qualify must leave every one.
        if (hides) Assert.True(kept.Length < body.TriangleCount / 10, $"{shell}: {kept.Length} of {body.TriangleCount} still drawn");
        else Assert.Equal(body.TriangleCount, kept.Length);
    }

    [Fact]
    public void Skin_under_an_opening_and_a_band_round_its_rim_stay_drawn()
    {
        var body = MeshShapes.Sphere(Skin, 12, 20);
        // The shell's cap above 70 % of its radius is cut away.
        var cover = ShellTriangles((false, false, Bone0)).Where(t => t.Centre.Y < 0.7f * Shell).ToArray();
        // With these radii the shell ends at a height of 0.091. Skin above 0.06 must stay and skin
        // below -0.06 must go; heights between are not checked. Skin from 0.06 to 0.07 lies
        // radially under shell that is still there, so it tests the band round the rim.
        var kept = Solve(body, cover).ToHashSet();
        for (var t = 0; t < body.TriangleCount; t++)
        {
            var centre = Centre(body, t);
            if (centre.Y > 0.6f * Skin) Assert.Contains(t, kept);
            if (centre.Y < -0.6f * Skin) Assert.DoesNotContain(t, kept);
        }
    }

    [Fact]
    public void A_piece_on_a_posed_bone_is_placed_by_the_bind_pose()
    {
        // The skin was bound with its bone at (0, 1, 0); the bone has since moved and turned,
        // and the piece hangs from it. Placed by the bone's pose now instead of its bind pose,
        // the shell would miss the skin.
        var root = new SceneObject("Root");
        var bone = new SceneObject("Bone");
        bone.Transform.SetParent(root.Transform);
        bone.Transform.Position = new Vector3(0, 1, 0);
        var body = MeshShapes.Sphere(Skin, 12, 20);
        body.Vertices = body.Vertices.Select(v => v + new Vector3(0, 1, 0)).ToArray();
        body.BoneWeights = body.Vertices.Select(_ => BoneWeight4.Single(0)).ToArray();
        // Must be read while the bone is still at (0, 1, 0). Taken after the move below, the bind
        // pose would agree with the current pose and the test could not tell them apart.
        body.BindPoses = new[] { bone.Transform.WorldToLocal };
        var skin = new SceneObject("Body").AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.Mesh = body;
            r.Bones = new[] { bone.Transform };
        });
        bone.Transform.Position = new Vector3(2, 0.5f, -1);
        bone.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 0f);
        var piece = new SceneObject("Shell");
        piece.Transform.SetParent(bone.Transform);
        // Puts the shell's centre on the bone's origin. In the bind pose that origin is (0, 1, 0),
        // which is also the centre of the shifted skin.
        piece.Transform.LocalPosition = Vector3.Zero;
        piece.Transform.LocalRotation = Quaternion.Identity;
        var shell = piece.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShapes.Sphere(Shell, 12, 20);
            r.SharedMaterial = new Material(ShaderFamily.Diffuse, "Armour");
        });

        var subset = CoverJob.Capture(skin, new Renderer[] { shell })!.Solve(new CoverSolver(), CancellationToken.None);

        // The subset has to match the mesh it was captured from before its count of kept triangles
        // means anything.
        Assert.True(subset.Fits(body));
        Assert.True(subset.Kept.Length < body.TriangleCount / 10, $"{subset.Kept.Length} of {body.TriangleCount} still drawn");
    }

    /// <summary>
    /// Binds every skin vertex to Bone0, so only the cover's own bones decide whether the two move
    /// together.
    /// </summary>
    private static int[] Solve(Engine.Rendering.Mesh body, CoverTriangle[] cover)
        => new CoverSolver().Solve(body.Vertices, body.Normals, body.Triangles, body.Vertices.Select(_ => Bone0).ToArray(), cover);

    /// <summary>
    /// Turns each shell triangle into a cover triangle with the same three flags; the corners of
    /// triangle t are the vertices named by index entries 3t to 3t + 2.
    /// </summary>
    private static CoverTriangle[] ShellTriangles((bool mirrored, bool doubleSided, UInt128 bones) kind)
    {
        var shell = MeshShapes.Sphere(Shell, 12, 20);
        var list = new List<CoverTriangle>();
        for (var t = 0; t < shell.TriangleCount; t++)
        {
            var (a, b, c) = (shell.Vertices[shell.Triangles[t * 3]], shell.Vertices[shell.Triangles[t * 3 + 1]], shell.Vertices[shell.Triangles[t * 3 + 2]]);
            list.Add(CoverTriangle.Of(a, b, c, kind.mirrored, kind.doubleSided, kind.bones));
        }
        return list.ToArray();
    }

    /// <summary>
    /// The mean of the three corners, used to decide by height which part of the skin a triangle
    /// belongs to.
    /// </summary>
    private static Vector3 Centre(Engine.Rendering.Mesh mesh, int t)
        => (mesh.Vertices[mesh.Triangles[t * 3]] + mesh.Vertices[mesh.Triangles[t * 3 + 1]] + mesh.Vertices[mesh.Triangles[t * 3 + 2]]) / 3f;
}
