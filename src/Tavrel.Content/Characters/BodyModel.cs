using System.Numerics;
using Engine.Rendering;
using Tavrel.Content.Atlas;
using Tavrel.Content.Geometry;

namespace Tavrel.Content.Characters;

/// <summary>
/// One race's figure: its skeleton and the surface parts of its body, robes and cloak,
/// with the fitted shapes (torso, limbs, head) that armour is modelled on. The figure
/// stands on y = 0, faces +Z, its left side on +X.
/// </summary>
public sealed partial class BodyModel
{
    private const float ArmTilt = 9f * MathF.PI / 180f;
    private readonly ArmFrame[] _arms;
    private readonly Vector3[] _eyes;

    /// <summary>Builds the figure of a race.</summary>
    public BodyModel(RaceShape shape)
    {
        Shape = shape;
        var w = shape.Width;
        var hip = 0.095f * w * shape.Hips;
        HeadCenter = new Vector3(0, Level(1.47f) + 0.058f * shape.Height + (0.087f + 0.012f * shape.JawJut) * shape.HeadSize, 0.012f);
        Torso = MakeTorso();
        HipJoint = (new Vector3(hip, Level(0.93f), 0), new Vector3(-hip, Level(0.93f), 0));
        Ankle = (new Vector3(hip * 1.05f, Level(0.085f), -0.005f), new Vector3(-hip * 1.05f, Level(0.085f), -0.005f));
        LegL = MakeLeg(1);
        LegR = MakeLeg(-1);
        ShoulderJoint = (new Vector3(0.185f * w * shape.Shoulders, Level(1.42f), 0), new Vector3(-0.185f * w * shape.Shoulders, Level(1.42f), 0));
        _arms = new[] { MakeArmFrame(1), MakeArmFrame(-1) };
        (UpperArmL, ForearmL, HandL) = MakeArm(1);
        (UpperArmR, ForearmR, HandR) = MakeArm(-1);
        _eyes = new[] { FindEyeCenter(1), FindEyeCenter(-1) };
        Skeleton = MakeSkeleton();
        Body = MakeBody();
        ShortRobe = MakeRobe("RobeShort", Level(0.62f), SkinAtlas.RobeShort, 8);
        LongRobe = MakeRobe("RobeLong", Level(0.13f), SkinAtlas.RobeLong, 18);
        Cloak = MakeCloak();
    }

    /// <summary>The race.</summary>
    public RaceShape Shape { get; }
    /// <summary>The bones.</summary>
    public Skeleton Skeleton { get; }
    /// <summary>The body's parts (one skinned mesh).</summary>
    public IReadOnlyList<SurfacePart> Body { get; }
    /// <summary>The short robe's parts.</summary>
    public IReadOnlyList<SurfacePart> ShortRobe { get; }
    /// <summary>The long robe's parts.</summary>
    public IReadOnlyList<SurfacePart> LongRobe { get; }
    /// <summary>The cloak's parts (its own texture).</summary>
    public IReadOnlyList<SurfacePart> Cloak { get; }

    /// <summary>The torso from the crotch (v = 0) to the neck base (v = 1).</summary>
    public Limb Torso { get; }
    /// <summary>Legs from ankle (v = 0) to the top of the thigh (v = 1).</summary>
    public Limb LegL { get; }
    /// <inheritdoc cref="LegL"/>
    public Limb LegR { get; }
    /// <summary>Upper arms from elbow (v = 0) to the shoulder cap (v = 1).</summary>
    public Limb UpperArmL { get; }
    /// <inheritdoc cref="UpperArmL"/>
    public Limb UpperArmR { get; }
    /// <summary>Forearms from wrist (v = 0) to elbow (v = 1).</summary>
    public Limb ForearmL { get; }
    /// <inheritdoc cref="ForearmL"/>
    public Limb ForearmR { get; }
    /// <summary>Hands from wrist (v = 0) to the finger tips (v = 1).</summary>
    public Limb HandL { get; }
    /// <inheritdoc cref="HandL"/>
    public Limb HandR { get; }
    /// <summary>The middle of the skull.</summary>
    public Vector3 HeadCenter { get; }
    /// <summary>The hip joints (left, right).</summary>
    public (Vector3 L, Vector3 R) HipJoint { get; }
    /// <summary>The ankles (left, right).</summary>
    public (Vector3 L, Vector3 R) Ankle { get; }
    /// <summary>The shoulder joints (left, right).</summary>
    public (Vector3 L, Vector3 R) ShoulderJoint { get; }

    /// <summary>
    /// The height in metres of a level given on the common figure (a man 1.7 m tall): legs
    /// below the hip joint stretch with the race's leg length, the rest with its torso length,
    /// all with its height.
    /// </summary>
    public float Level(float y)
    {
        const float hip = 0.93f;
        var s = Shape;
        var legs = MathF.Min(y, hip) * s.LegLength;
        return s.Height * (legs + MathF.Max(0, y - hip) * s.TorsoLength);
    }

    /// <summary>The height of the torso at its v.</summary>
    public float TorsoY(float v) => Torso.Center(v).Y;

    /// <summary>The torso's v at a height.</summary>
    public float TorsoV(float y) => (y - Torso.Start.Y) / (Torso.End.Y - Torso.Start.Y);

    private Limb MakeTorso() => Limb.OnField(new Vector3(0, Level(0.84f), 0), new Vector3(0, Level(1.47f), 0), Vector3.UnitX, Vector3.UnitZ,
        p => CoreField(p), 0.14f, 0, 0.45f, tiltStart: ShoulderTiltStart);

    // Over the top of the chest the torso's rays rise towards the neck, so they sweep across the
    // shoulders' slope from the deltoid to the trapezius instead of skimming over it.
    private const float ShoulderTiltStart = 0.66f;

    private Limb MakeLeg(int side)
    {
        var ankle = side > 0 ? Ankle.L : Ankle.R;
        var top = (side > 0 ? HipJoint.L : HipJoint.R) + new Vector3(0, 0.05f * Shape.Height * Shape.LegLength, 0);
        return Limb.OnField(ankle, top, new Vector3(side, 0, 0), Vector3.UnitZ, p => LegField(side, p), 0, 0, 0.25f);
    }

    /// <summary>The knee joint of a leg (side +1 left, −1 right).</summary>
    public Vector3 Knee(int side)
    {
        var ankle = side > 0 ? Ankle.L : Ankle.R;
        var top = (side > 0 ? HipJoint.L : HipJoint.R) + new Vector3(0, 0.05f * Shape.Height * Shape.LegLength, 0);
        return Vector3.Lerp(ankle, top, 0.475f);
    }

    /// <summary>The joints of an arm and its hand (side +1 left, −1 right).</summary>
    public ArmFrame Arms(int side) => _arms[side > 0 ? 0 : 1];

    private ArmFrame MakeArmFrame(int side)
    {
        var h = Shape.Height * Shape.ArmLength;
        var joint = side > 0 ? ShoulderJoint.L : ShoulderJoint.R;
        var dir = new Vector3(side * MathF.Sin(ArmTilt), -MathF.Cos(ArmTilt), 0);
        var outward = new Vector3(side * MathF.Cos(ArmTilt), MathF.Sin(ArmTilt), 0);
        var elbow = joint + dir * 0.29f * h;
        var wrist = elbow + dir * 0.26f * h;
        return new ArmFrame(joint, elbow, wrist, dir, outward, Shape.HandSize * MathF.Pow(Shape.Limb, 0.3f));
    }

    private (Limb Upper, Limb Fore, Limb Hand) MakeArm(int side)
    {
        var a = Arms(side);
        Func<Vector3, float> field = p => ArmField(side, p);
        var upper = Limb.OnField(a.Elbow, a.Joint + a.Down * 0.01f, a.Out, Vector3.UnitZ, field, 0, 0, 0.2f);
        var fore = Limb.OnField(a.Wrist, a.Elbow, a.Out, Vector3.UnitZ, field, 0, 0, 0.15f);
        // The hand is flat: its grid spreads over the back and the palm, where the fingers' grooves and knuckles are.
        var hand = Limb.OnField(a.Wrist, a.HandEnd, a.Out, Vector3.UnitZ, field, 0, 0.09f, 0.12f * a.HandScale, aspect: 2.2f);
        return (upper, fore, hand);
    }

    private Skeleton MakeSkeleton()
    {
        var bones = new List<BoneDefinition>
        {
            new("Hips", null, new Vector3(0, Level(0.95f), 0)),
            new("Spine", "Hips", new Vector3(0, Level(1.05f), 0)),
            new("Chest", "Spine", new Vector3(0, Level(1.22f), 0)),
            new("Neck", "Chest", new Vector3(0, Level(1.47f), 0)),
            new("Head", "Neck", new Vector3(0, HeadCenter.Y - 0.052f * Shape.HeadSize, 0.005f)),
        };
        foreach (var (suffix, side) in new[] { ("L", 1), ("R", -1) })
        {
            var upper = side > 0 ? UpperArmL : UpperArmR;
            var fore = side > 0 ? ForearmL : ForearmR;
            var joint = side > 0 ? ShoulderJoint.L : ShoulderJoint.R;
            bones.Add(new($"Shoulder.{suffix}", "Chest", new Vector3(side * 0.04f, Level(1.42f), 0)));
            bones.Add(new($"UpperArm.{suffix}", $"Shoulder.{suffix}", joint));
            bones.Add(new($"Forearm.{suffix}", $"UpperArm.{suffix}", upper.Start));
            bones.Add(new($"Hand.{suffix}", $"Forearm.{suffix}", fore.Start));
        }
        foreach (var (suffix, side) in new[] { ("L", 1), ("R", -1) })
        {
            var leg = side > 0 ? LegL : LegR;
            var hip = side > 0 ? HipJoint.L : HipJoint.R;
            bones.Add(new($"Thigh.{suffix}", "Hips", hip));
            bones.Add(new($"Shin.{suffix}", $"Thigh.{suffix}", Knee(side) + new Vector3(0, 0, 0.005f)));
            bones.Add(new($"Foot.{suffix}", $"Shin.{suffix}", leg.Start));
        }
        bones.AddRange(Anchors.Select(a => new BoneDefinition(a.Name, a.Parent, AnchorPosition(a.Name))));
        return new Skeleton(bones);
    }

    /// <summary>The anchor bones: one per armour and effect slot, with the bone each hangs on.</summary>
    public static readonly (string Name, string Parent)[] Anchors =
    {
        ("Anchor.Hair", "Head"), ("Anchor.Beard", "Head"), ("Anchor.FaceFeature", "Head"), ("Anchor.Helm", "Head"),
        ("Anchor.Torso", "Chest"), ("Anchor.TorsoAdd", "Chest"), ("Anchor.Belt", "Hips"), ("Anchor.BeltAdd", "Hips"),
        ("Anchor.Shoulder.L", "UpperArm.L"), ("Anchor.Shoulder.R", "UpperArm.R"),
        ("Anchor.Arm.L", "Forearm.L"), ("Anchor.Arm.R", "Forearm.R"),
        ("Anchor.Hand.L", "Hand.L"), ("Anchor.Hand.R", "Hand.R"),
        ("Anchor.Leg.L", "Shin.L"), ("Anchor.Leg.R", "Shin.R"),
        ("Anchor.EyeFX", "Head"), ("Anchor.TorsoFX", "Chest"),
    };

    /// <summary>Where an anchor sits: at a useful middle of what it carries.</summary>
    public Vector3 AnchorPosition(string anchor) => anchor switch
    {
        "Anchor.Hair" or "Anchor.Beard" or "Anchor.FaceFeature" or "Anchor.Helm" or "Anchor.EyeFX" => HeadCenter,
        "Anchor.Torso" or "Anchor.TorsoAdd" or "Anchor.TorsoFX" => Torso.Center(0.7f),
        "Anchor.Belt" or "Anchor.BeltAdd" => Torso.Center(0.36f),
        "Anchor.Shoulder.L" => ShoulderJoint.L,
        "Anchor.Shoulder.R" => ShoulderJoint.R,
        "Anchor.Arm.L" => ForearmL.Center(0.5f),
        "Anchor.Arm.R" => ForearmR.Center(0.5f),
        "Anchor.Hand.L" => HandL.Center(0.3f),
        "Anchor.Hand.R" => HandR.Center(0.3f),
        "Anchor.Leg.L" => LegL.Center(0.475f),
        "Anchor.Leg.R" => LegR.Center(0.475f),
        _ => throw new ArgumentOutOfRangeException(nameof(anchor), anchor, "no such anchor"),
    };
}
