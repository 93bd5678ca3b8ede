/*
 * Builds the complete list of armour pieces for one body at construction and then answers lookups
 * by slot. The constructor stores the body and runs Build once; Build takes the hair pieces from
 * HairModel, then composes each other piece by passing surface parts from the shape methods to
 * Piece, which adds the name prefix and the anchor. The shape methods read _body, so it must be
 * set before Build runs. Positions along a limb are fractions of its length and grow is a distance
 * from the body, so these numbers decide which layer covers which. Parts that belong together,
 * such as a shell and its rims, share numbers that must be changed together.
 */
using System.Numerics;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;

namespace Tavrel.Content.Armour;

/// <summary>
/// The armour of one race, modelled on its body so every piece fits. Each body armour slot
/// offers one piece of each set in <see cref="ArmourSet"/> order (a knight's plate, a
/// ranger's leather, a mage's cloth, a barbarian's fur and bone), so the pieces of a set
/// belong together; mesh hair, beards and face features come besides.
/// Pieces are rigid; their parts are given in character space and the mesh is moved into
/// its anchor's space when it is built.
/// </summary>
public sealed partial class ArmourModel
{
    /// <summary>
    /// Read by the shape methods and again by the surface functions they return, so it has to stay
    /// the same body for as long as the pieces are in use.
    /// </summary>
    private readonly BodyModel _body;

    /// <summary>Builds the armour of a body.</summary>
    public ArmourModel(BodyModel body)
    {
        _body = body;
        // ToList runs the iterator to its end here, so the pieces are made once and lookups do not
        // build them again. An exception from any shape method therefore surfaces in the
        // constructor.
        Pieces = Build().ToList();
    }

    /// <summary>Every piece, grouped by slot in the slot order of <see cref="MeshType"/>.</summary>
    public IReadOnlyList<ArmourPiece> Pieces { get; }

    /// <summary>The anchor bone of a slot.</summary>
    public static string AnchorOf(MeshType slot) => slot switch
    {
        MeshType.Hair => "Anchor.Hair",
        MeshType.Beard => "Anchor.Beard",
        MeshType.FaceFeature => "Anchor.FaceFeature",
        MeshType.Helm => "Anchor.Helm",
        MeshType.Torso => "Anchor.Torso",
        MeshType.TorsoAdd => "Anchor.TorsoAdd",
        MeshType.Belt => "Anchor.Belt",
        MeshType.BeltAdd => "Anchor.BeltAdd",
        MeshType.ShoulderLeft => "Anchor.Shoulder.L",
        MeshType.ShoulderRight => "Anchor.Shoulder.R",
        MeshType.ArmLeft => "Anchor.Arm.L",
        MeshType.ArmRight => "Anchor.Arm.R",
        MeshType.HandLeft => "Anchor.Hand.L",
        MeshType.HandRight => "Anchor.Hand.R",
        MeshType.LegLeft => "Anchor.Leg.L",
        MeshType.LegRight => "Anchor.Leg.R",
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "not a single armour slot"),
    };

    /// <summary>
    /// The body's key goes in front of the name, which keeps the same piece of two bodies apart
    /// when their keys differ. The anchor comes from the slot, so a slot that AnchorOf does not
    /// list throws.
    /// </summary>
    private ArmourPiece Piece(string name, MeshType slot, ArmourKind kind, params SurfacePart[] parts)
        => new($"{_body.Shape.Key}{name}", slot, AnchorOf(slot), kind, parts);

    /// <summary>
    /// The order of the yields is the order of Pieces and of OfSlot. From the helms on, each slot
    /// yields plate, leather, cloth and fur in that order, so a new set needs the same place in
    /// each slot.
    /// </summary>
    private IEnumerable<ArmourPiece> Build()
    {
        // Hair and beards grow from the body's head (HairModel); the armour follows them.
        foreach (var piece in new HairModel(_body).Pieces) yield return piece;
        // A call with 1 and a call with -1 make the pair; the boolean chooses the curled ram
        // shape.
        yield return Piece("Horns", MeshType.FaceFeature, ArmourKind.Horn, Horn(1, false), Horn(-1, false));
        yield return Piece("RamHorns", MeshType.FaceFeature, ArmourKind.Horn, Horn(1, true), Horn(-1, true));
        // The band reaches 0.002 + 0.003 + 0.006 = 0.011 from the head, times K, and the gem is
        // centred at 0.012 on the same front height of 0.6, so its half sphere stands clear of the
        // metal.
        yield return Piece("Circlet", MeshType.FaceFeature, ArmourKind.Plate, HeadRing("Circlet", 0.6f, 0.55f, 0.5f, 0.002f, 0.006f, 0.004f, ArmourCharts.Band),
            Dome("Gem", _body.HeadAt(0.5f, 0.6f, false, 0.012f * K), Vector3.UnitZ, 0.008f * K, 0.5f, ArmourCharts.Band));

        // Helms: a knight's sallet with a crest, a ranger's leather cap, a mage's pointed hat,
        // a barbarian's fur cap with horns.
        yield return Piece("KnightHelm", MeshType.Helm, ArmourKind.Plate, HelmDome(0.53f, 0.44f, 0.3f, 0.022f), HelmRim(0.53f, 0.44f, 0.3f, 0.022f), Nasal(), Crest(0.024f));
        // Dome and rim repeat the same heights and grow. The crest's path runs at 0.012, just
        // under the leather at 0.013, so only the upper part of the ridge shows.
        yield return Piece("RangerCap", MeshType.Helm, ArmourKind.Leather, HelmDome(0.58f, 0.5f, 0.36f, 0.013f), HelmRim(0.58f, 0.5f, 0.36f, 0.013f), Crest(0.012f));
        // Cone and brim share height 0.6 and grow 0.02, so they meet. The brim is a ring far wider
        // than it is thick: its centre lies at 0.0575 and its half width is 0.075, so the inner
        // edge is hidden inside the head and the outer one reaches 0.1325, times K.
        yield return Piece("MageHat", MeshType.Helm, ArmourKind.Cloth, HatCone(0.6f, 0.02f), HeadRing("Brim", 0.6f, 0.6f, 0.6f, 0.02f, 0.075f, 0.006f, ArmourCharts.Main),
            HeadRing("HatBand", 0.61f, 0.61f, 0.61f, 0.02f, 0.008f, 0.012f, ArmourCharts.Band));
        // The horns are 1.3 times as thick as the face feature's and take the Band chart, while
        // dome and brim use Main.
        yield return Piece("FurCap", MeshType.Helm, ArmourKind.Fur, HelmDome(0.6f, 0.5f, 0.34f, 0.026f), HeadRing("FurBrim", 0.6f, 0.5f, 0.34f, 0.02f, 0.02f, 0.016f, ArmourCharts.Main),
            Horn(1, false, ArmourCharts.Band, 1.3f), Horn(-1, false, ArmourCharts.Band, 1.3f));

        var torso = _body.Torso;
        // The fauld runs up to 0.405 and the breastplate down to 0.4, so they overlap with no gap.
        // The fauld's grow of 0.027 against 0.022 puts it on the outside. Each rim repeats the v
        // of the shell end it edges.
        yield return Piece("Cuirass", MeshType.Torso, ArmourKind.Plate, BevelShell("Cuirass", torso, 0.4f, 0.985f, 0.022f),
            LimbRing("Rim", torso, 0.4f, 0.02f, 0.007f, 0.007f), LimbRing("Rim", torso, 0.985f, 0.02f, 0.007f, 0.007f),
            Ridge("Keel", torso, 0.5f, 0.44f, 0.93f, 0.024f, 0.006f, 0.006f),
            BevelShell("Fauld", torso, 0.31f, 0.405f, 0.027f), LimbRing("Rim", torso, 0.31f, 0.026f, 0.006f, 0.006f));
        yield return Piece("Jerkin", MeshType.Torso, ArmourKind.Leather, BevelShell("Jerkin", torso, 0.28f, 0.98f, 0.012f),
            LimbRing("Hem", torso, 0.28f, 0.011f, 0.006f, 0.005f), LimbRing("Hem", torso, 0.98f, 0.011f, 0.006f, 0.005f),
            Ridge("Seam", torso, 0.5f, 0.33f, 0.9f, 0.013f, 0.005f, 0.003f));
        // The two stole bands lie 0.06 of a turn to either side of the front, and are wide and low
        // (0.016 by 0.003) so that they read as cloth.
        yield return Piece("Vestment", MeshType.Torso, ArmourKind.Cloth, BevelShell("Vestment", torso, 0.3f, 0.98f, 0.013f),
            LimbRing("Hem", torso, 0.3f, 0.012f, 0.008f, 0.006f), LimbRing("Hem", torso, 0.98f, 0.012f, 0.006f, 0.005f),
            Ridge("Stole", torso, 0.44f, 0.32f, 0.97f, 0.016f, 0.016f, 0.003f), Ridge("Stole", torso, 0.56f, 0.32f, 0.97f, 0.016f, 0.016f, 0.003f));
        // Each toggle is a block centred on one front point, 0.012 up and 0.012 down, and twice as
        // wide as it is tall. The fringe asks for the Main chart, as LimbRing would otherwise use
        // Band.
        yield return Piece("FurVest", MeshType.Torso, ArmourKind.Fur, BevelShell("FurVest", torso, 0.45f, 0.98f, 0.024f),
            LimbRing("Fringe", torso, 0.45f, 0.022f, 0.014f, 0.012f, ArmourCharts.Main),
            Block("Toggle", torso.Stretch(0.8f, 0.8f, 0.03f)(0.5f, 0) + Vector3.UnitY * 0.012f, torso.Stretch(0.8f, 0.8f, 0.03f)(0.5f, 0) - Vector3.UnitY * 0.012f, Vector3.UnitX, 0.024f, 0.008f, ArmourCharts.Band),
            Block("Toggle", torso.Stretch(0.66f, 0.66f, 0.03f)(0.5f, 0) + Vector3.UnitY * 0.012f, torso.Stretch(0.66f, 0.66f, 0.03f)(0.5f, 0) - Vector3.UnitY * 0.012f, Vector3.UnitX, 0.024f, 0.008f, ArmourCharts.Band));

        // Each Collar call computes an equal limb from the same body, so both rims lie on the
        // gorget: one at its top, one just above its foot.
        yield return Piece("Gorget", MeshType.TorsoAdd, ArmourKind.Plate, Gorget(), RimAt(Collar(), 1f, 0), RimAt(Collar(), 0.02f, 0.004f));
        // The three indices place the fletchings at -0.022, 0 and 0.022 across the quiver's mouth.
        yield return Piece("Quiver", MeshType.TorsoAdd, ArmourKind.Leather, Baldric(), Quiver(), Fletching(0), Fletching(1), Fletching(2));
        // StandingCollar yields an outer and an inner face; the clasp is appended, and ToArray is
        // needed because Piece takes its parts as an array.
        yield return Piece("Mantle", MeshType.TorsoAdd, ArmourKind.Cloth, StandingCollar(0.02f).Append(LimbRing("Clasp", torso, 0.965f, 0.02f, 0.008f, 0.008f)).ToArray());
        // The teeth mirror each other about the front, so their bends have opposite signs.
        yield return Piece("FurRoll", MeshType.TorsoAdd, ArmourKind.Fur, LimbRing("Pelt", torso, 0.955f, 0.025f, 0.04f, 0.04f, ArmourCharts.Main),
            Spike("Tooth", torso.Stretch(0.9f, 0.9f, 0.05f)(0.44f, 0), new Vector3(0, -1, 0.3f), 0.05f, 0.008f, ArmourCharts.Band, 0.2f),
            Spike("Tooth", torso.Stretch(0.9f, 0.9f, 0.05f)(0.56f, 0), new Vector3(0, -1, 0.3f), 0.05f, 0.008f, ArmourCharts.Band, -0.2f));

        // The buckle sits at 0.35, the middle of 0.27 to 0.43, and its grow of 0.028 lifts it off
        // the belt's 0.02. Moving the belt means moving the buckle.
        yield return Piece("WarBelt", MeshType.Belt, ArmourKind.Plate, BevelShell("WarBelt", torso, 0.27f, 0.43f, 0.02f),
            LimbRing("Rim", torso, 0.27f, 0.02f, 0.006f, 0.006f), LimbRing("Rim", torso, 0.43f, 0.02f, 0.006f, 0.006f), Buckle(0.35f, 0.028f));
        yield return Piece("Belt", MeshType.Belt, ArmourKind.Leather, Shell("Belt", torso, 0.31f, 0.4f, 0.016f, bandChart: true), Buckle(0.355f, 0.022f));
        // Both tails start near one knot; the sign of the argument sends them to opposite sides,
        // and they spread further as they fall.
        yield return Piece("Sash", MeshType.Belt, ArmourKind.Cloth, LimbRing("Sash", torso, 0.355f, 0.018f, 0.012f, 0.03f), SashTail(0.08f), SashTail(-0.06f));
        // Plaque fixes its own height at 0.355, the middle of this wrap, so a change to the wrap's
        // range has to be made there too.
        yield return Piece("BoneBelt", MeshType.Belt, ArmourKind.Fur, Shell("Wrap", torso, 0.3f, 0.41f, 0.018f, bandChart: true),
            Plaque(0.44f), Plaque(0.5f), Plaque(0.56f));

        yield return Piece("Scabbard", MeshType.BeltAdd, ArmourKind.Plate, Sheath(), Hilt(), Guard());
        yield return Piece("Pouches", MeshType.BeltAdd, ArmourKind.Leather, Pouch(-1), Pouch(1));
        yield return Piece("Tome", MeshType.BeltAdd, ArmourKind.Cloth, Tome(), TomeClasp());
        yield return Piece("DrinkingHorn", MeshType.BeltAdd, ArmourKind.Fur, HipHorn());

        // One pass for each side. The number 1 stands for left and -1 for right, matching the
        // tests on side in the shape methods, and the letter ends the piece names.
        foreach (var (side, s, shoulder, arm, hand, leg) in new[]
        {
            (1, "L", MeshType.ShoulderLeft, MeshType.ArmLeft, MeshType.HandLeft, MeshType.LegLeft),
            (-1, "R", MeshType.ShoulderRight, MeshType.ArmRight, MeshType.HandRight, MeshType.LegRight),
        })
        {
            // The rim needs the centre, axis and scaled radius that Pauldron works out for itself,
            // so both calls must get the same radius, and the dome and its rim the same coverage.
            var (c, axis, r) = ShoulderDome(side, 0.075f);
            yield return Piece($"Pauldron{s}", shoulder, ArmourKind.Plate, Pauldron(side, 0.075f, 0.5f), DomeRim("Rim", c, axis, r, 0.5f, 0.006f),
                Pauldron(side, 0.066f, 0.3f, rim: true));
            var (lc, laxis, lr) = ShoulderDome(side, 0.068f);
            yield return Piece($"Spaulder{s}", shoulder, ArmourKind.Leather, Pauldron(side, 0.068f, 0.45f), DomeRim("Hem", lc, laxis, lr, 0.45f, 0.005f));
            // The lift of 0.018 differs from the one built into Pauldron, so the dome is made
            // directly from these values, which its rim and tassel also use.
            var (mc, maxis, mr) = ShoulderDome(side, 0.072f, 0.018f);
            yield return Piece($"Mantlet{s}", shoulder, ArmourKind.Cloth, Dome("Mantlet", mc, maxis, mr, 0.55f, ArmourCharts.Main), DomeRim("Hem", mc, maxis, mr, 0.55f, 0.007f),
                Tassel(mc, maxis, mr, side));
            // The spike's base point is at 0.98 of the radius along the axis, just inside the
            // pelt, so no gap shows. The axis is not of unit length and has to be normalised
            // first.
            var (fc, faxis, fr) = ShoulderDome(side, 0.085f, 0.02f);
            yield return Piece($"FurPad{s}", shoulder, ArmourKind.Fur, Dome("Pelt", fc, faxis, fr, 0.52f, ArmourCharts.Main), DomeRim("Fringe", fc, faxis, fr, 0.52f, 0.013f),
                Spike("Spike", fc + Vector3.Normalize(faxis) * fr * 0.98f, faxis + new Vector3(0, 0.3f, -0.25f), 0.07f * _body.Shape.HeadSize, 0.011f, ArmourCharts.Band, 0.25f));

            var fore = side > 0 ? _body.ForearmL : _body.ForearmR;
            var handLimb = side > 0 ? _body.HandL : _body.HandR;
            var legLimb = side > 0 ? _body.LegL : _body.LegR;
            // The forearm's v rises from wrist to elbow. The plate stops at 0.85 and the couter
            // covers the elbow at 0.9.
            yield return Piece($"Vambrace{s}", arm, ArmourKind.Plate, BevelShell($"Vambrace{s}", fore, 0.12f, 0.85f, 0.013f),
                LimbRing("Rim", fore, 0.12f, 0.012f, 0.005f, 0.005f), LimbRing("Rim", fore, 0.85f, 0.012f, 0.005f, 0.005f), Couter(fore));
            yield return Piece($"Bracer{s}", arm, ArmourKind.Leather, BevelShell($"Bracer{s}", fore, 0.1f, 0.55f, 0.009f),
                LimbRing("Lace", fore, 0.1f, 0.008f, 0.004f, 0.004f), LimbRing("Lace", fore, 0.55f, 0.008f, 0.004f, 0.004f), LimbRing("Strap", fore, 0.33f, 0.009f, 0.004f, 0.006f));
            // The flare adds 0.028 at the wrist end, 0.007 halfway and nothing at the upper end,
            // so the sleeve opens towards the hand. The hem's grow of 0.037 is the shell's 0.009
            // plus that 0.028.
            yield return Piece($"Cuff{s}", arm, ArmourKind.Cloth, BevelShell($"Cuff{s}", fore, 0.04f, 0.5f, 0.009f, flare: (_, v) => 0.028f * (1 - v) * (1 - v)),
                LimbRing("Hem", fore, 0.04f, 0.037f, 0.006f, 0.005f));
            yield return Piece($"FurBracer{s}", arm, ArmourKind.Fur, BevelShell($"FurBracer{s}", fore, 0.1f, 0.6f, 0.02f),
                LimbRing("Bone", fore, 0.2f, 0.02f, 0.006f, 0.008f), LimbRing("Bone", fore, 0.5f, 0.02f, 0.006f, 0.008f));

            // The cuff belongs to the hand piece but wraps the forearm up to 0.22. Its grow of
            // 0.022 carries it over the vambrace, which begins at 0.12 with 0.013.
            yield return Piece($"Gauntlet{s}", hand, ArmourKind.Plate, Shell($"Gauntlet{s}", handLimb, 0.02f, 1f, 0.008f),
                Shell($"Cuff{s}", fore, 0f, 0.22f, 0.022f, bandChart: true), RimAt(fore, 0.22f, 0.022f), LimbRing("Knuckles", handLimb, 0.62f, 0.01f, 0.005f, 0.008f));
            // The glove ends at 0.7 and leaves the rest of the hand bare. Its cuff, at 0.012, lies
            // over the bracer's shell at 0.009 where they overlap.
            yield return Piece($"Glove{s}", hand, ArmourKind.Leather, Shell($"Glove{s}", handLimb, 0.02f, 0.7f, 0.005f), RimAt(handLimb, 0.7f, 0.005f),
                Shell($"GloveCuff{s}", fore, 0f, 0.16f, 0.012f, bandChart: true));
            yield return Piece($"Wraps{s}", hand, ArmourKind.Cloth, Shell($"Wraps{s}", handLimb, 0.02f, 0.55f, 0.004f, bandChart: true), RimAt(handLimb, 0.55f, 0.004f));
            yield return Piece($"HandWraps{s}", hand, ArmourKind.Fur, Shell($"HandWraps{s}", handLimb, 0.02f, 0.5f, 0.005f, bandChart: true),
                Shell($"WristWraps{s}", fore, 0f, 0.14f, 0.008f, bandChart: true));

            // The greave ends at 0.44, and KneeCop sits just above it at 0.475.
            yield return Piece($"Greave{s}", leg, ArmourKind.Plate, BevelShell($"Greave{s}", legLimb, 0.07f, 0.44f, 0.014f), LimbRing("Rim", legLimb, 0.07f, 0.013f, 0.005f, 0.005f),
                LimbRing("Rim", legLimb, 0.44f, 0.013f, 0.005f, 0.005f), KneeCop(legLimb));
            yield return Piece($"Legwrap{s}", leg, ArmourKind.Leather, BevelShell($"Legwrap{s}", legLimb, 0.05f, 0.42f, 0.009f), LimbRing("Strap", legLimb, 0.42f, 0.008f, 0.004f, 0.006f),
                LimbRing("Strap", legLimb, 0.2f, 0.009f, 0.004f, 0.006f));
            yield return Piece($"Wrap{s}", leg, ArmourKind.Cloth, BevelShell($"Wrap{s}", legLimb, 0.04f, 0.34f, 0.008f), LimbRing("Cuff", legLimb, 0.34f, 0.009f, 0.008f, 0.01f));
            // The fringe repeats the boot's upper end and grow, while the thong's 0.023 keeps it
            // just above the fur.
            yield return Piece($"FurBoot{s}", leg, ArmourKind.Fur, BevelShell($"FurBoot{s}", legLimb, 0.03f, 0.36f, 0.022f), LimbRing("Fringe", legLimb, 0.36f, 0.022f, 0.014f, 0.012f, ArmourCharts.Main),
                LimbRing("Thong", legLimb, 0.16f, 0.023f, 0.004f, 0.005f));
        }
    }

    /// <summary>Every piece of a slot, in catalogue order.</summary>
    public IEnumerable<ArmourPiece> OfSlot(MeshType slot) => Pieces.Where(p => p.Slot == slot);

    /// <summary>The anchor's rest position, which the piece's mesh is built around.</summary>
    public Vector3 AnchorPosition(ArmourPiece piece) => _body.AnchorPosition(piece.Anchor);
}
