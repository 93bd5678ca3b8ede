using System.Numerics;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;

namespace Tavrel.Content.Armour;

/// <summary>
/// The armour of one race, modelled on its body so every piece fits: two meshes for each of
/// the sixteen armour slots (helms, breastplates and jerkins, collars and baldrics, belts,
/// pouches and sheaths, pauldrons, vambraces, gauntlets, greaves, mesh hair, beards, horns).
/// Pieces are rigid; their parts are given in character space and the mesh is moved into
/// its anchor's space when it is built.
/// </summary>
public sealed partial class ArmourModel
{
    private readonly BodyModel _body;

    /// <summary>Builds the armour of a body.</summary>
    public ArmourModel(BodyModel body)
    {
        _body = body;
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

    private ArmourPiece Piece(string name, MeshType slot, ArmourKind kind, params SurfacePart[] parts)
        => new($"{_body.Shape.Key}{name}", slot, AnchorOf(slot), kind, parts);

    private IEnumerable<ArmourPiece> Build()
    {
        // Hair and beards grow from the body's head (HairModel); the armour follows them.
        foreach (var piece in new HairModel(_body).Pieces) yield return piece;
        yield return Piece("Horns", MeshType.FaceFeature, ArmourKind.Horn, Horn(1, false), Horn(-1, false));
        yield return Piece("RamHorns", MeshType.FaceFeature, ArmourKind.Horn, Horn(1, true), Horn(-1, true));
        yield return Piece("Helm", MeshType.Helm, ArmourKind.Plate, HelmDome(0.53f, 0.44f, 0.3f, 0.022f), HelmRim(0.53f, 0.44f, 0.3f, 0.022f), Nasal());
        yield return Piece("Cap", MeshType.Helm, ArmourKind.Leather, HelmDome(0.58f, 0.5f, 0.36f, 0.013f), HelmRim(0.58f, 0.5f, 0.36f, 0.013f));
        yield return Piece("Breastplate", MeshType.Torso, ArmourKind.Plate, Shell("Breastplate", _body.Torso, 0.4f, 0.985f, 0.02f),
            RimAt(_body.Torso, 0.4f, 0.02f), RimAt(_body.Torso, 0.985f, 0.02f));
        yield return Piece("Jerkin", MeshType.Torso, ArmourKind.Leather, Shell("Jerkin", _body.Torso, 0.28f, 0.98f, 0.011f),
            RimAt(_body.Torso, 0.28f, 0.011f), RimAt(_body.Torso, 0.98f, 0.011f));
        yield return Piece("Gorget", MeshType.TorsoAdd, ArmourKind.Plate, Gorget(), RimAt(Collar(), 1f, 0));
        yield return Piece("Baldric", MeshType.TorsoAdd, ArmourKind.Leather, Baldric());
        yield return Piece("Belt", MeshType.Belt, ArmourKind.Leather, Shell("Belt", _body.Torso, 0.31f, 0.4f, 0.016f, bandChart: true), Buckle(0.355f, 0.022f));
        yield return Piece("WarBelt", MeshType.Belt, ArmourKind.Plate, Shell("WarBelt", _body.Torso, 0.27f, 0.43f, 0.02f),
            RimAt(_body.Torso, 0.27f, 0.02f), RimAt(_body.Torso, 0.43f, 0.02f), Buckle(0.35f, 0.028f));
        yield return Piece("Pouch", MeshType.BeltAdd, ArmourKind.Leather, Pouch(-1));
        yield return Piece("Sheath", MeshType.BeltAdd, ArmourKind.Leather, Sheath());
        foreach (var (side, s, shoulder, arm, hand, leg) in new[]
        {
            (1, "L", MeshType.ShoulderLeft, MeshType.ArmLeft, MeshType.HandLeft, MeshType.LegLeft),
            (-1, "R", MeshType.ShoulderRight, MeshType.ArmRight, MeshType.HandRight, MeshType.LegRight),
        })
        {
            yield return Piece($"Pauldron{s}", shoulder, ArmourKind.Plate, Pauldron(side, 0.075f, 0.5f), Pauldron(side, 0.066f, 0.3f, rim: true));
            yield return Piece($"Spaulder{s}", shoulder, ArmourKind.Leather, Pauldron(side, 0.068f, 0.45f));
            var fore = side > 0 ? _body.ForearmL : _body.ForearmR;
            var handLimb = side > 0 ? _body.HandL : _body.HandR;
            var legLimb = side > 0 ? _body.LegL : _body.LegR;
            yield return Piece($"Vambrace{s}", arm, ArmourKind.Plate, Shell($"Vambrace{s}", fore, 0.12f, 0.85f, 0.012f), RimAt(fore, 0.12f, 0.012f), RimAt(fore, 0.85f, 0.012f));
            yield return Piece($"Bracer{s}", arm, ArmourKind.Leather, Shell($"Bracer{s}", fore, 0.1f, 0.55f, 0.008f), RimAt(fore, 0.1f, 0.008f), RimAt(fore, 0.55f, 0.008f));
            yield return Piece($"Gauntlet{s}", hand, ArmourKind.Plate, Shell($"Gauntlet{s}", handLimb, 0.02f, 1f, 0.008f),
                Shell($"Cuff{s}", fore, 0f, 0.22f, 0.022f, bandChart: true), RimAt(fore, 0.22f, 0.022f));
            yield return Piece($"Glove{s}", hand, ArmourKind.Leather, Shell($"Glove{s}", handLimb, 0.02f, 0.7f, 0.005f), RimAt(handLimb, 0.7f, 0.005f));
            yield return Piece($"Greave{s}", leg, ArmourKind.Plate, Shell($"Greave{s}", legLimb, 0.07f, 0.44f, 0.013f), RimAt(legLimb, 0.07f, 0.013f),
                RimAt(legLimb, 0.44f, 0.013f), KneeCop(legLimb));
            yield return Piece($"Legwrap{s}", leg, ArmourKind.Leather, Shell($"Legwrap{s}", legLimb, 0.05f, 0.42f, 0.008f), RimAt(legLimb, 0.42f, 0.008f));
        }
    }

    /// <summary>Every piece of a slot, in catalogue order.</summary>
    public IEnumerable<ArmourPiece> OfSlot(MeshType slot) => Pieces.Where(p => p.Slot == slot);

    /// <summary>The anchor's rest position, which the piece's mesh is built around.</summary>
    public Vector3 AnchorPosition(ArmourPiece piece) => _body.AnchorPosition(piece.Anchor);
}
