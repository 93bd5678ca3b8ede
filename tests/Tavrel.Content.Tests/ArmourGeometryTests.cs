/*
 * Checks the armour and effect pieces that ArmourModel and EffectModel build for a body, once per
 * listed race key. Body builds a fresh BodyModel for each case, so the theories share no model and
 * can run in any order. The tests turn a piece's surface parts into a mesh with MeshBuilder, or
 * read their triangle counts, and assert on the numbers. Anchors join the two sides: a piece names
 * a bone of the body's skeleton, and its placement is measured from there.
 */
using System.Numerics;
using Tavrel;
using Tavrel.Content.Armour;
using Tavrel.Content.Characters;
using Tavrel.Content.Effects;
using Tavrel.Content.Geometry;

namespace Tavrel.Content.Tests;

public class ArmourGeometryTests
{
    /// <summary>
    /// A race added to RaceShape.All goes untested here until its key joins this list.
    /// </summary>
    public static TheoryData<string> Races => new() { "Human", "HumanFemale", "Orc", "Elf", "Dwarf" };

    /// <summary>
    /// Single throws when the key matches no shape or several, so a renamed race fails its cases
    /// instead of being skipped.
    /// </summary>
    private static BodyModel Body(string race) => new(RaceShape.All.Single(r => r.Key == race));

    [Theory]
    [MemberData(nameof(Races))]
    public void Every_slot_has_two_pieces_with_uvs_in_the_armour_charts_and_anchors_on_the_skeleton(string race)
    {
        var body = Body(race);
        var armour = new ArmourModel(body);
        foreach (var slot in Enum.GetValues<MeshType>())
        {
            var pieces = armour.OfSlot(slot).ToList();
            Assert.True(pieces.Count >= 2, $"{race} {slot} has {pieces.Count} pieces");
            foreach (var piece in pieces)
            {
                Assert.True(body.Skeleton.Has(piece.Anchor));
                foreach (var part in piece.Parts)
                {
                    var chart = part.Chart;
                    Assert.True(new PixelRect(0, 0, ArmourCharts.Size, ArmourCharts.Size).Contains(chart) && part.TextureSize == ArmourCharts.Size);
                    var mesh = new MeshBuilder().Add(part).Build(part.Name);
                    // Uvs are fractions of the texture while the chart is in pixels, so they are
                    // scaled by 512 first. The slack of 0.01 pixel absorbs float rounding at the
                    // chart's edge: a chart starting at X = 256 accepts uv.X = 0.5 even if it
                    // lands a hair below.
                    Assert.All(mesh.Uv, uv => Assert.True(uv.X * 512 >= chart.X - 0.01f && uv.X * 512 <= chart.Right + 0.01f && uv.Y * 512 >= chart.Y - 0.01f && uv.Y * 512 <= chart.Top + 0.01f,
                        $"{piece.Name}/{part.Name} uv {uv} outside {chart}"));
                    Assert.All(mesh.Vertices, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{piece.Name}/{part.Name} has a point {p}"));
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Every_body_armour_slot_offers_one_piece_of_each_set_in_set_order(string race)
    {
        var armour = new ArmourModel(Body(race));
        // Needs an entry for every ArmourSet value, since the lookup by set below throws on a
        // missing key.
        var kinds = new Dictionary<ArmourSet, ArmourKind>
        {
            [ArmourSet.Knight] = ArmourKind.Plate,
            [ArmourSet.Ranger] = ArmourKind.Leather,
            [ArmourSet.Mage] = ArmourKind.Cloth,
            [ArmourSet.Barbarian] = ArmourKind.Fur,
        };
        // Hair, beards and face features belong to no armour set, so the rule of one piece per set
        // cannot hold for them.
        foreach (var slot in Enum.GetValues<MeshType>().Except(new[] { MeshType.Hair, MeshType.Beard, MeshType.FaceFeature }))
        {
            var pieces = armour.OfSlot(slot).ToList();
            Assert.Equal(Enum.GetValues<ArmourSet>().Length, pieces.Count);
            // The set's numeric value is used as the index into the slot's pieces, so both the
            // enum's numbering and the order in which pieces are built are fixed by this check.
            foreach (var set in Enum.GetValues<ArmourSet>())
                Assert.True(pieces[(int)set].Kind == kinds[set], $"{race} {slot}: piece {(int)set} ({pieces[(int)set].Name}) is {pieces[(int)set].Kind}, not the {set} set's {kinds[set]}");
        }
        Assert.True(armour.OfSlot(MeshType.FaceFeature).Count() >= 3);
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Pieces_sit_near_their_anchor_and_sided_pieces_on_their_side(string race)
    {
        var body = Body(race);
        var armour = new ArmourModel(body);
        foreach (var piece in armour.Pieces)
        {
            // Offsetting by the negated anchor position puts the anchor at the origin, so the
            // bounds below are distances from the bone.
            var mesh = new MeshBuilder(-armour.AnchorPosition(piece)).AddRange(piece.Parts).Build(piece.Name);
            var (min, max) = mesh.Bounds();
            // Built in anchor space: a piece reaching far from its bone would float when the bone moves.
            Assert.True((max - min).Length() < 1.0f && min.Length() < 0.75f && max.Length() < 0.75f, $"{piece.Name} spans {min}..{max} around its anchor");
            // Adding the anchor back returns the box's centre to body space: an anchor at X = 0.2
            // with a box from −0.05 to 0.15 gives 0.25, on the left.
            var world = (min + max) / 2 + armour.AnchorPosition(piece);
            if (piece.Anchor.EndsWith(".L", StringComparison.Ordinal)) Assert.True(world.X > 0, $"{piece.Name} is not on the left (+X)");
            if (piece.Anchor.EndsWith(".R", StringComparison.Ordinal)) Assert.True(world.X < 0, $"{piece.Name} is not on the right (−X)");
        }
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void A_fully_dressed_character_stays_under_forty_thousand_triangles(string race)
    {
        var body = Body(race);
        var armour = new ArmourModel(body);
        var effects = new EffectModel(body);
        // Adds up the heaviest outfit: body, long robe and cloak, then the costliest piece of each
        // slot, as a slot shows one piece at a time. Max throws on an empty slot, so a slot
        // without pieces fails too. The lower limit of 10000 catches parts that come out almost
        // empty.
        var total = body.Body.Concat(body.LongRobe).Concat(body.Cloak).Sum(p => p.TriangleCount)
            + Enum.GetValues<MeshType>().Sum(slot => armour.OfSlot(slot).Max(p => p.Parts.Sum(x => x.TriangleCount)))
            + new[] { FXType.Eye, FXType.Torso }.Sum(fx => effects.Pieces.Where(p => p.Slot == fx).Max(p => p.Parts.Sum(x => x.TriangleCount)));
        Assert.True(total is >= 10000 and <= 40000, $"{race}: a fully dressed character has {total} triangles");
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Eye_glows_cover_the_eyes(string race)
    {
        var body = Body(race);
        foreach (var glow in new EffectModel(body).Pieces.Where(p => p.Slot == FXType.Eye))
        {
            var mesh = new MeshBuilder().AddRange(glow.Parts).Build(glow.Name);
            // A single vertex within one and a half eye radii is enough, but each eye needs its
            // own, so a glow over one eye fails.
            foreach (var side in new[] { 1, -1 })
                Assert.Contains(mesh.Vertices, v => Vector3.Distance(v, body.EyeCenter(side)) < body.EyeRadius * 1.5f);
        }
    }
}
