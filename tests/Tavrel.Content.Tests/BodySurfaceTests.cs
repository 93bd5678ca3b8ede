using System.Numerics;
using Tavrel;
using Tavrel.Content.Armour;
using Tavrel.Content.Atlas;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;
using Tavrel.Content.Painting;

namespace Tavrel.Content.Tests;

public class BodySurfaceTests
{
    public static TheoryData<string> Races => new() { "Human", "HumanFemale", "Orc", "Elf", "Dwarf" };

    private static BodyModel Body(string race) => new(RaceShape.All.Single(r => r.Key == race));

    public static TheoryData<string, int> RacesAndSmoothing()
    {
        var data = new TheoryData<string, int>();
        foreach (var race in Races) { data.Add(race, 0); data.Add(race, Pack.RaceContent.BodySmoothing); }
        return data;
    }

    [Theory]
    [MemberData(nameof(RacesAndSmoothing))]
    public void Vertices_that_two_parts_share_carry_the_same_normal(string race, int smoothing)
    {
        // Torso, neck and head, forearm and hand, leg and foot meet in shared rings; a seam
        // would show wherever their normals disagree, also after the normals are smoothed as
        // the pack's body is (a toon band then zigzags along the seam).
        var mesh = new MeshBuilder().AddRange(Body(race).Body).Build("Body", smoothing: smoothing);
        var first = new Dictionary<(int, int, int), int>();
        var shared = 0;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var p = mesh.Vertices[i] * 20000f;
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            if (!first.TryGetValue(key, out var j)) { first[key] = i; continue; }
            shared++;
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Normals[j]) > 0.995f, $"{race}: vertices at {mesh.Vertices[i]} shade differently");
        }
        Assert.True(shared > 100, $"{race}: only {shared} shared vertices, the seams are not welded");
        // The neck's top ring and the head's lowest one lie on the same line with different
        // numbers of points: near each other, they too must shade alike.
        int[] Row(PixelRect chart, int y) => Enumerable.Range(0, mesh.Vertices.Length)
            .Where(i => chart.Contains((int)MathF.Round(mesh.Uv[i].X * SkinAtlas.Size), (int)MathF.Round(mesh.Uv[i].Y * SkinAtlas.Size) - (y == chart.Top ? 1 : 0))
                && MathF.Abs(mesh.Uv[i].Y * SkinAtlas.Size - y) < 0.01f).ToArray();
        var neckTop = Row(SkinAtlas.Neck, SkinAtlas.Neck.Top);
        var headBottom = Row(SkinAtlas.Head, SkinAtlas.Head.Y);
        Assert.NotEmpty(neckTop);
        foreach (var i in neckTop)
        {
            var j = headBottom.MinBy(k => Vector3.DistanceSquared(mesh.Vertices[k], mesh.Vertices[i]));
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Normals[j]) > 0.995f, $"{race}: the neck and the head shade differently at {mesh.Vertices[i]}");
        }
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Hands_have_a_thumb_an_index_finger_and_a_group_of_three(string race)
    {
        var body = Body(race);
        var names = body.Body.Select(p => p.Name).ToHashSet();
        Assert.Superset(new HashSet<string> { "Hand.L", "Thumb.L", "Index.L", "Hand.R", "Thumb.R", "Index.R" }, names);
        // Between the three joined fingers the surface dips: grooves, not a mitten.
        var a = body.Arms(1);
        var (mid, _) = a.FingerJoints(1);
        var (ring, _) = a.FingerJoints(2);
        var between = Vector3.Lerp(mid, ring, 0.5f) + a.Out * a.FingerRadius(1);
        Assert.True(body.Distance(between) > 0, "the groove between the middle and ring fingers is filled");
        Assert.True(body.Distance(mid) < 0 && body.Distance(ring) < 0);
        // The mesh follows them: across the back of the hand, half-way along the fingers, the
        // surface sinks between the middle and ring fingers and rises over each knuckle row.
        var hand = new MeshBuilder().Add(body.Body.Single(p => p.Name == "Hand.L")).Build("Hand");
        var along = Vector3.Dot(Vector3.Lerp(a.Knuckle(1), mid, 0.5f) - a.Wrist, a.Down);
        var back = hand.Vertices.Where(p => MathF.Abs(Vector3.Dot(p - a.Wrist, a.Down) - along) < 0.006f * a.HandScale && Vector3.Dot(p - a.Wrist, a.Out) > 0).ToArray();
        float Height(float across)
        {
            var nearest = back.MinBy(p => MathF.Abs(p.Z - across));
            // The grid must have points in the grooves and on the crests to shape them at all.
            Assert.True(MathF.Abs(nearest.Z - across) < 0.2f * a.FingerRadius(1), $"{race}: no grid point within a fifth of a finger of {across * 1000:0.0} mm across the hand");
            return Vector3.Dot(nearest - a.Wrist, a.Out);
        }
        var groove = Height((a.FingerW(1) + a.FingerW(2)) / 2);
        var crests = MathF.Min(Height(a.FingerW(1)), Height(a.FingerW(2)));
        Assert.True(groove < crests - 0.25f * a.FingerRadius(1), $"{race}: the back of the hand is a mitten (groove {groove * 1000:0.0} mm, fingers {crests * 1000:0.0} mm)");
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Ears_are_cupped_plates_and_tusks_curve(string race)
    {
        var body = Body(race);
        // Across the left ear's outer face, half-way up, the middle lies nearer the head than the rim.
        var ear = body.Body.Single(p => p.Name == "Ear.L");
        var face = Enumerable.Range(0, 41).Select(i => ear.Surface(0.05f + 0.4f * i / 40, 0.4f).X).ToArray();
        Assert.True(face[20] < face.Max() - 0.001f, $"{race}: the ear's outer face bulges like a tube ({face[20]:0.0000} against {face.Max():0.0000})");
        foreach (var tusk in body.Body.Where(p => p.Name.StartsWith("Tusk.", StringComparison.Ordinal)))
        {
            Vector3 Centre(float v) => Enumerable.Range(0, 8).Select(i => tusk.Surface(i / 8f, v)).Aggregate(Vector3.Zero, (a, b) => a + b) / 8;
            var (root, mid, tip) = (Centre(0), Centre(0.5f), Centre(0.9f));
            var bow = Vector3.Distance(mid, Vector3.Lerp(root, tip, 0.5f));
            Assert.True(bow > 0.05f * Vector3.Distance(root, tip), $"{race} {tusk.Name}: a straight peg, not a curved tusk");
        }
    }

    [Fact]
    public void Races_differ_in_face_and_proportion()
    {
        var human = Body("Human");
        var dwarf = Body("Dwarf");
        var elf = Body("Elf");
        var woman = Body("HumanFemale");
        Assert.True(dwarf.HeadCenter.Y < human.HeadCenter.Y * 0.8f, "the dwarf is short");
        Assert.True(dwarf.HeadCenter.Y / dwarf.HipJoint.L.Y > human.HeadCenter.Y / human.HipJoint.L.Y, "the dwarf's legs are short for its height");
        Assert.True(elf.HipJoint.L.Y > human.HipJoint.L.Y, "the elf's legs are long");
        Assert.True(woman.HipJoint.L.X > woman.ShoulderJoint.L.X * 0.5f && woman.ShoulderJoint.L.X < human.ShoulderJoint.L.X, "the woman's shoulders are narrower, her hips wider");
        // The nose tip stands out from the face by more on the dwarf than on the elf.
        float Nose(BodyModel b) => Vector3.Distance(b.HeadAt(0.5f, FaceLayout.NoseV), b.HeadCenter) / b.Shape.HeadSize;
        Assert.True(Nose(dwarf) > Nose(elf) + 0.004f, "the dwarf's nose is bigger than the elf's");
    }

    [Fact]
    public void Occlusion_darkens_creases_and_leaves_open_skin_bright()
    {
        var body = Body("Human");
        var map = AmbientMap.Bake(body);
        var head = SkinAtlas.ChartOf("Head");
        var crown = map.OcclusionAt(head, 0.5f, 0.97f);
        var underChin = map.OcclusionAt(head, 0.5f, 0.02f);
        Assert.True(crown > 0.9f, $"the crown is open sky ({crown})");
        Assert.True(underChin < crown - 0.15f, $"under the chin ({underChin}) is darker than the crown ({crown})");
        var mouth = map.CavityAt(head, 0.5f, FaceLayout.MouthV);
        var forehead = map.CavityAt(head, 0.5f, 0.56f);
        Assert.True(mouth < forehead, $"the line of the mouth ({mouth}) is a deeper crease than the forehead ({forehead})");
        // Outside every chart nothing is darkened.
        Assert.Equal(1f, map.OcclusionAt(1023, 1023));
    }

    [Theory]
    [InlineData("Human")]
    [InlineData("Orc")]
    public void Where_the_arm_meets_the_shoulder_both_surfaces_carry_the_same_colours(string race)
    {
        // The upper arm's top runs inside the shoulder and comes out through it; where the two
        // surfaces cross, a difference in painted light shows as ragged patches.
        var body = Body(race);
        var skin = SkinPainter.Paint(body, PositionMap.Of(body), SurfaceLight.Of(body, bodyOcclusion: false), AmbientMap.Bake(body), 0, 0);
        float Luma(Vector2 uv)
        {
            var x = Math.Clamp((int)(uv.X * SkinAtlas.Size), 0, SkinAtlas.Size - 1);
            var y = Math.Clamp((int)(uv.Y * SkinAtlas.Size), 0, SkinAtlas.Size - 1);
            var c = skin[y * SkinAtlas.Size + x];
            return (0.3f * c.r + 0.59f * c.g + 0.11f * c.b) / 255f;
        }
        // Both surfaces sampled finely: points of the arm's top third and of the chest that lie within 3 mm.
        (Vector3 P, Vector2 Uv)[] Sample(SurfacePart part, float v0, int n) =>
            Enumerable.Range(0, n * n).Select(k => (u: (k % n + 0.5f) / n, v: v0 + (1 - v0) * (k / n + 0.5f) / n))
                .Select(t => (part.Surface(t.u, t.v), part.UvOf(t.u, t.v))).ToArray();
        var chest = Sample(body.Body.Single(p => p.Name == "Chest"), 0.5f, 160);
        foreach (var side in new[] { "L", "R" })
        {
            var arm = Sample(body.Body.Single(p => p.Name == $"UpperArm.{side}"), 0.66f, 60);
            var pairs = 0;
            var worst = 0f;
            var info = "";
            foreach (var (p, uv) in arm)
            {
                // Where the arm comes out of the shoulder (within 3 mm of the chest's surface, not
                // under it), it must look like the shoulder skin round that place (within 12 mm).
                if (body.Distance(p) < -0.0015f) continue;
                var around = chest.Where(c => Vector3.DistanceSquared(c.P, p) < 0.012f * 0.012f).ToArray();
                if (around.Length == 0 || around.Min(c => Vector3.Distance(c.P, p)) > 0.003f) continue;
                pairs++;
                var shoulder = around.Average(c => Luma(c.Uv));
                var d = MathF.Abs(Luma(uv) - shoulder);
                if (d > worst) info = $"at {p}: arm {Luma(uv):0.00}, shoulder {shoulder:0.00}";
                worst = MathF.Max(worst, d);
            }
            Assert.True(pairs > 4, $"{race} {side}: the arm never meets the shoulder ({pairs} points)");
            Assert.True(worst < 0.2f, $"{race} {side}: where arm and shoulder cross their light differs by {worst:0.00} {info}");
        }
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Hair_and_beards_have_every_style_and_sit_on_the_head_not_in_it(string race)
    {
        var body = Body(race);
        var armour = new ArmourModel(body);
        Assert.Equal(5, armour.OfSlot(MeshType.Hair).Count());
        Assert.Equal(3, armour.OfSlot(MeshType.Beard).Count());
        foreach (var piece in armour.OfSlot(MeshType.Hair).Concat(armour.OfSlot(MeshType.Beard)))
        {
            var mesh = new MeshBuilder().AddRange(piece.Parts).Build(piece.Name);
            var outside = mesh.Vertices.Count(v => body.Distance(v) > -0.004f);
            Assert.True(outside > mesh.Vertices.Length * 0.9f, $"{piece.Name}: {mesh.Vertices.Length - outside} of {mesh.Vertices.Length} points lie inside the body");
            var b = mesh.Bounds();
            Assert.True(b.Max.Y > body.HeadCenter.Y - 0.4f && b.Min.Y < body.HeadCenter.Y + 0.2f, $"{piece.Name} is not at the head");
        }
    }
}
