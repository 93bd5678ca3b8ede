/*
 * Checks the geometry BodyModel builds for the listed race keys: texture layout, skinning,
 * triangle winding, skeleton, cloth folds and overall build. Parts are either welded into a mesh
 * by MeshBuilder and inspected vertex by vertex, or sampled directly through Surface(u, v), as the
 * fold test does. LayerOf links the geometry to SkinAtlas by naming the texture layer that each
 * body region must stay within. The test of chart spacing reads only the atlas and so needs no
 * body.
 */
using System.Numerics;
using Tavrel;
using Tavrel.Content.Atlas;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;

namespace Tavrel.Content.Tests;

public class BodyGeometryTests
{
    /// <summary>
    /// These keys must match RaceShape keys exactly, because Body looks them up with Single and
    /// throws otherwise.
    /// </summary>
    public static TheoryData<string> Races => new() { "Human", "HumanFemale", "Orc", "Elf", "Dwarf" };

    private static BodyModel Body(string race) => new(RaceShape.All.Single(r => r.Key == race));

    // The layer whose rectangle a body region's chart must lie in.
    private static TextureType LayerOf(BodyRegionKind region) => region switch
    {
        BodyRegionKind.Head or BodyRegionKind.Ear or BodyRegionKind.Tusk => TextureType.Hair,
        BodyRegionKind.Eye => TextureType.Eye,
        BodyRegionKind.Leg or BodyRegionKind.Pelvis or BodyRegionKind.Robe => TextureType.Pants,
        BodyRegionKind.Foot => TextureType.Shoe,
        BodyRegionKind.Waist => TextureType.Belt,
        BodyRegionKind.Chest or BodyRegionKind.UpperArm or BodyRegionKind.Neck => TextureType.Torso,
        BodyRegionKind.Forearm or BodyRegionKind.Palm or BodyRegionKind.Finger => TextureType.Glove,
        BodyRegionKind.Cloak => TextureType.Cloak,
        _ => throw new ArgumentOutOfRangeException(nameof(region)),
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void Every_triangle_of_every_chart_lies_inside_its_layers_rectangle(string race)
    {
        var body = Body(race);
        foreach (var part in body.Body.Concat(body.ShortRobe).Concat(body.LongRobe).Concat(body.Cloak))
        {
            var mesh = new MeshBuilder().Add(part).Build(part.Name);
            // LayerOf throws for a region it does not map, so a part with a new BodyRegionKind
            // fails here until it is given a layer.
            var rect = SkinAtlas.SlotRect(LayerOf(part.Region));
            foreach (var uv in mesh.Uv)
            {
                // The part's own TextureSize is used because parts need not share one texture
                // size. On a texture of 1024, uv 0.5 becomes pixel 512. The edges of the rectangle
                // count as inside.
                var px = uv * part.TextureSize;
                Assert.True(px.X >= rect.X && px.X <= rect.Right && px.Y >= rect.Y && px.Y <= rect.Top,
                    $"{race} {part.Name}: uv {px} lies outside the {LayerOf(part.Region)} rectangle {rect}");
            }
        }
    }

    [Fact]
    public void Body_charts_keep_a_gutter_between_each_other()
    {
        // Both eyes share one chart on purpose; every other pair must stay apart so mipmaps do not mix them.
        var charts = SkinAtlas.BodyCharts;
        // Starting j after i tests each pair once and never compares a chart with itself.
        for (var i = 0; i < charts.Length; i++)
            for (var j = i + 1; j < charts.Length; j++)
            {
                // Growing both charts by 4 turns the 8 pixel gap into a plain overlap test. With
                // one chart ending at 100 and the next starting at 108, both edges move to 104;
                // the comparison is strict, so exactly 8 pixels passes and 7 fails.
                var a = charts[i].Rect.Grow(4);
                var b = charts[j].Rect.Grow(4);
                var overlap = a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;
                Assert.False(overlap, $"{charts[i].Name} {charts[i].Rect} and {charts[j].Name} {charts[j].Rect} are closer than 8 pixels");
            }
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Body_mesh_stays_in_budget_and_is_skinned_soundly(string race)
    {
        var body = Body(race);
        var mesh = new MeshBuilder().AddRange(body.Body).Build("Body", body.Skeleton.BindPoses());
        Assert.InRange(mesh.TriangleCount, 3000, 20000);
        Assert.True(mesh.IsSkinned);
        // Vertices refer to bones by their index in the skeleton, so the bind poses must match
        // that list in length.
        Assert.Equal(body.Skeleton.Bones.Count, mesh.BindPoses.Length);
        foreach (var w in mesh.BoneWeights)
        {
            // The last argument is a number of decimals: the sum is rounded to three, so 0.9996
            // passes and 0.998 fails. Weights that do not add up to one would pull the vertex away
            // from its bones when posed. Influences with zero weight must still hold a valid bone
            // index.
            Assert.Equal(1f, w.w0 + w.w1 + w.w2 + w.w3, 3);
            Assert.All(new[] { w.i0, w.i1, w.i2, w.i3 }, i => Assert.InRange(i, 0, body.Skeleton.Bones.Count - 1));
        }
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Triangles_face_outwards(string race)
    {
        // A triangle turned inwards disagrees with its welded vertex normals; a few pinched pole triangles may be degenerate.
        var body = Body(race);
        var mesh = new MeshBuilder().AddRange(body.Body).Build("Body");
        int agree = 0, total = 0;
        // Triangles is a flat list of vertex indices, three in a row for each triangle.
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            int a = mesh.Triangles[t], b = mesh.Triangles[t + 1], c = mesh.Triangles[t + 2];
            // The direction of the cross product follows the order of the corners, and its length
            // is twice the triangle's area.
            var n = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // Slivers with an area below about 5e-8 have no reliable direction, so they count
            // neither for nor against.
            if (n.LengthSquared() < 1e-14f) continue;
            total++;
            // Only the sign matters, so the three corner normals are summed without being averaged
            // or normalised.
            if (Vector3.Dot(n, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0) agree++;
        }
        // One per cent may disagree: of 5000 triangles counted, at least 4950 must face outwards.
        Assert.True(agree >= total * 0.99, $"{total - agree} of {total} triangles face inwards");
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Skeleton_has_the_named_bones_and_an_anchor_per_slot(string race)
    {
        var sk = Body(race).Skeleton;
        var names = new[] { "Hips", "Spine", "Chest", "Neck", "Head" }
            .Concat(new[] { "L", "R" }.SelectMany(s => new[] { $"Shoulder.{s}", $"UpperArm.{s}", $"Forearm.{s}", $"Hand.{s}", $"Thigh.{s}", $"Shin.{s}", $"Foot.{s}" }))
            .Concat(BodyModel.Anchors.Select(a => a.Name));
        Assert.All(names, n => Assert.True(sk.Has(n), $"{race} lacks bone {n}"));
        // The whole path is compared, so a bone inserted or moved within the chain fails even when
        // all the names still exist.
        Assert.Equal("Hips/Spine/Chest/Neck/Head", sk.PathOf("Head"));
        Assert.Equal("Hips/Spine/Chest/Shoulder.L/UpperArm.L/Forearm.L/Hand.L", sk.PathOf("Hand.L"));
        // Characters face +Z with their right side on −X.
        Assert.True(sk.PositionOf("Hand.R").X < 0 && sk.PositionOf("Hand.L").X > 0);
        Assert.True(sk.PositionOf("Head").Y > sk.PositionOf("Hips").Y);
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Robes_and_cloak_fall_in_folds_that_deepen_towards_the_hem(string race)
    {
        // Folds in the shape, not only painted: along the hem the distance from the figure's
        // axis rises and falls many times, and by more than just under the waist.
        var body = Body(race);
        (int Peaks, float Depth) Waver(SurfacePart part, float v)
        {
            // Takes 240 radii round the figure at height v; i / 240 stops short of 1, so a closed
            // outline does not repeat its first point.
            var r = Enumerable.Range(0, 240).Select(i => { var p = part.Surface(i / 240f, v); return MathF.Sqrt(p.X * p.X + p.Z * p.Z); }).ToArray();
            // Strict on the left and lenient on the right, so a crest of two equal samples counts
            // once: in 1, 2, 3, 3, 2, 1 only the first 3 is a peak. The range runs from 2 to 237
            // to keep i − 2 and i + 2 inside the array.
            var peaks = Enumerable.Range(2, r.Length - 4).Count(i => r[i] > r[i - 2] && r[i] >= r[i + 2] && r[i] > r[i - 1] && r[i] >= r[i + 1]);
            // Depth: how far the outline strays either way from its own average over a twelfth of the way round.
            var off = Enumerable.Range(10, r.Length - 20).Select(i => r[i] - r.Skip(i - 10).Take(21).Average()).ToArray();
            // Measuring from the local average removes the slow change of an oval outline, which
            // would otherwise pass for deep folds.
            var depth = off.Max() - off.Min();
            return (peaks, depth);
        }
        foreach (var part in new[] { body.LongRobe[0], body.ShortRobe[0], body.Cloak[0] })
        {
            // v = 0 is the hem and v near 1 the waist or shoulder end. Depth at the hem must
            // exceed both 2 cm and one and a half times the depth at the top, so folds of even
            // depth fail.
            var hem = Waver(part, 0);
            var top = Waver(part, 0.97f);
            Assert.True(hem.Peaks >= 7, $"{race} {part.Name}: its hem has {hem.Peaks} folds");
            Assert.True(hem.Depth > 0.02f && hem.Depth > top.Depth * 1.5f, $"{race} {part.Name}: folds {hem.Depth:0.000} m deep at the hem, {top.Depth:0.000} m at the top");
        }
    }

    [Fact]
    public void Races_differ_in_build()
    {
        // Widths come from the bounds of the entire body mesh, arms included, so they compare
        // overall breadth and not the torso alone.
        var human = new MeshBuilder().AddRange(Body("Human").Body).Build("h").Bounds();
        var orc = new MeshBuilder().AddRange(Body("Orc").Body).Build("o").Bounds();
        var elf = new MeshBuilder().AddRange(Body("Elf").Body).Build("e").Bounds();
        Assert.True(orc.Max.X - orc.Min.X > (human.Max.X - human.Min.X) * 1.1f, "the orc is broader than the human");
        Assert.True(elf.Max.X - elf.Min.X < human.Max.X - human.Min.X, "the elf is narrower than the human");
    }
}
