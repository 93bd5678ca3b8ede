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

    /// <summary>Builds the figure of a race.</summary>
    public BodyModel(RaceShape shape)
    {
        Shape = shape;
        var w = shape.Width;
        var hip = 0.095f * w * shape.Hips;
        HeadCenter = new Vector3(0, Level(1.47f) + 0.058f * shape.Height + 0.087f * shape.HeadSize, 0.012f);
        Torso = MakeTorso();
        HipJoint = (new Vector3(hip, Level(0.93f), 0), new Vector3(-hip, Level(0.93f), 0));
        Ankle = (new Vector3(hip * 1.05f, Level(0.085f), -0.005f), new Vector3(-hip * 1.05f, Level(0.085f), -0.005f));
        LegL = MakeLeg(1);
        LegR = MakeLeg(-1);
        ShoulderJoint = (new Vector3(0.185f * w * shape.Shoulders, Level(1.42f), 0), new Vector3(-0.185f * w * shape.Shoulders, Level(1.42f), 0));
        (UpperArmL, ForearmL, HandL) = MakeArm(1);
        (UpperArmR, ForearmR, HandR) = MakeArm(-1);
        Skeleton = MakeSkeleton();
        Body = MakeBody();
        ShortRobe = MakeRobe("RobeShort", Level(0.62f), SkinAtlas.RobeShort, 8);
        LongRobe = MakeRobe("RobeLong", Level(0.13f), SkinAtlas.RobeLong, 20);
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

    private Limb MakeTorso()
    {
        var s = Shape;
        var neck = 0.062f * MathF.Sqrt(s.Limb) * s.Neck;
        var neckDepth = 0.056f * MathF.Sqrt(s.Limb) * s.Neck;
        var w = s.Width;
        var hips = w * s.Hips;
        var waist = w * s.Waist;
        var chest = w * s.Shoulders;
        var side = new Profile(0, 0, 0.03f, 0.12f * hips, 0.1f, 0.165f * hips, 0.25f, 0.148f * (hips + waist) / 2, 0.36f, 0.135f * waist,
            0.55f, 0.15f * (waist + w) / 2, 0.75f, 0.165f * chest, 0.87f, 0.17f * chest, 0.935f, 0.155f * chest, 0.975f, 0.115f * chest, 1f, neck);
        var bust = 0.03f * s.Bust;
        var front = new Profile(0, 0, 0.03f, 0.07f * s.Depth, 0.1f, 0.095f * s.Depth, 0.25f, 0.092f * s.Depth, 0.36f, 0.09f * s.Depth * (0.6f + 0.4f * s.Waist),
            0.55f, 0.1f * s.Depth, 0.7f, 0.112f * s.Depth + bust, 0.77f, 0.115f * s.Depth + bust * 0.8f, 0.87f, 0.095f * s.Depth, 0.95f, 0.075f * s.Depth, 1f, neckDepth);
        var back = new Profile(0, 0, 0.03f, 0.075f * s.Depth, 0.1f, 0.115f * s.Depth, 0.25f, 0.088f * s.Depth, 0.36f, 0.075f * s.Depth,
            0.55f, 0.085f * s.Depth, 0.75f, 0.095f * s.Depth, 0.87f, 0.088f * s.Depth, 0.95f, 0.07f * s.Depth, 1f, neckDepth);
        return new Limb(new Vector3(0, Level(0.84f), 0), new Vector3(0, Level(1.47f), 0), Vector3.UnitX, Vector3.UnitZ,
            Tube.Sections(side, front, back, 2.15f));
    }

    private Limb MakeLeg(int side)
    {
        var l = Shape.Limb;
        var sideP = new Profile(0, 0.036f, 0.15f, 0.042f, 0.3f, 0.048f, 0.45f, 0.046f, 0.6f, 0.058f, 0.8f, 0.072f, 0.9f, 0.075f).Scaled(l);
        var frontP = new Profile(0, 0.034f, 0.15f, 0.04f, 0.3f, 0.045f, 0.45f, 0.05f, 0.6f, 0.065f, 0.8f, 0.078f, 0.9f, 0.08f).Scaled(l);
        var backP = new Profile(0, 0.036f, 0.15f, 0.045f, 0.3f, 0.062f, 0.45f, 0.046f, 0.6f, 0.06f, 0.8f, 0.075f, 0.9f, 0.08f).Scaled(l);
        var ankle = side > 0 ? Ankle.L : Ankle.R;
        var top = (side > 0 ? HipJoint.L : HipJoint.R) + new Vector3(0, 0.05f * Shape.Height * Shape.LegLength, 0);
        return new Limb(ankle, top, new Vector3(side, 0, 0), Vector3.UnitZ,
            v => new CrossSection(sideP[v], frontP[v], backP[v]).Scale(Tube.CapEnd(v, 0.88f)));
    }

    private (Limb Upper, Limb Fore, Limb Hand) MakeArm(int side)
    {
        var l = Shape.Limb;
        var h = Shape.Height * Shape.ArmLength;
        var hand = Shape.HandSize;
        var joint = side > 0 ? ShoulderJoint.L : ShoulderJoint.R;
        var dir = new Vector3(side * MathF.Sin(ArmTilt), -MathF.Cos(ArmTilt), 0);
        var outward = new Vector3(side * MathF.Cos(ArmTilt), MathF.Sin(ArmTilt), 0);
        var elbow = joint + dir * 0.29f * h;
        var wrist = elbow + dir * 0.26f * h;
        var tip = wrist + dir * 0.19f * Shape.Height * hand;
        var upperSide = new Profile(0, 0.036f, 0.3f, 0.04f, 0.7f, 0.045f, 0.85f, 0.047f).Scaled(l);
        var upperFront = new Profile(0, 0.036f, 0.3f, 0.043f, 0.7f, 0.045f, 0.85f, 0.046f).Scaled(l);
        var upperBack = new Profile(0, 0.036f, 0.3f, 0.046f, 0.7f, 0.045f, 0.85f, 0.046f).Scaled(l);
        var upper = new Limb(elbow, joint - dir * 0.032f * h, outward, Vector3.UnitZ,
            v => new CrossSection(upperSide[v], upperFront[v], upperBack[v]).Scale(Tube.CapEnd(v, 0.78f)));
        var foreSide = new Profile(0, 0.022f, 0.7f, 0.038f, 1f, 0.036f).Scaled(l);
        var foreFront = new Profile(0, 0.03f, 0.7f, 0.04f, 1f, 0.036f).Scaled(l);
        var foreBack = new Profile(0, 0.03f, 0.7f, 0.042f, 1f, 0.036f).Scaled(l);
        var fore = new Limb(wrist, elbow, outward, Vector3.UnitZ, v => new CrossSection(foreSide[v], foreFront[v], foreBack[v]));
        var handSide = new Profile(0, 0.022f * l, 0.3f, 0.02f * l * hand, 0.6f, 0.017f * l * hand, 0.75f, 0.014f * l * hand);
        var handFront = new Profile(0, 0.03f * l, 0.3f, 0.047f * l * hand, 0.6f, 0.045f * l * hand, 0.75f, 0.042f * l * hand);
        var handBack = new Profile(0, 0.03f * l, 0.3f, 0.045f * l * hand, 0.6f, 0.045f * l * hand, 0.75f, 0.04f * l * hand);
        var palm = new Limb(wrist, tip, outward, Vector3.UnitZ,
            v => new CrossSection(handSide[v], handFront[v], handBack[v], v < 0.15f ? 2f : 2.6f).Scale(Tube.CapEnd(v, 0.86f)));
        return (upper, fore, palm);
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
            bones.Add(new($"Shin.{suffix}", $"Thigh.{suffix}", leg.Center(0.475f) + new Vector3(0, 0, 0.005f)));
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
