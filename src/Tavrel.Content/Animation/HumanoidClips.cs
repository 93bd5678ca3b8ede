using Engine.Animation;
using static Tavrel.Content.Animation.BoneChannel;
using B = Tavrel.Content.Animation.HumanoidBones;

namespace Tavrel.Content.Animation;

/// <summary>
/// The humanoid clips, made from gait functions rather than captured data. Angles are
/// degrees about the parent's axes on top of the rest pose (arms hanging at the sides):
/// a positive pitch swings a hanging limb backwards and leans an upright bone forwards,
/// so hip flexion is negative, knee flexion positive and elbow flexion negative. The left
/// leg strikes the ground at a quarter of a stride cycle, the right one at three quarters.
/// </summary>
public static class HumanoidClips
{
    /// <summary>Forward speed of the walk cycle in metres per second.</summary>
    public const float WalkSpeed = 1.25f;
    /// <summary>Forward speed of the run cycle in metres per second.</summary>
    public const float RunSpeed = 3.5f;

    /// <summary>Standing: slow breathing, a little weight on the knees and a glance around.</summary>
    public static AnimationClip Idle()
    {
        var b = new ClipBuilder("Idle", 3f, loop: true);
        b.Cycle(B.Spine, RotationX, p => 1f + 0.6f * Wave(p))
         .Cycle(B.Chest, RotationX, p => 1.5f * Wave(p))
         .Cycle(B.Neck, RotationX, p => -1f - 0.8f * Wave(p))
         .Cycle(B.Head, RotationY, p => 4f * Wave(p + 0.15f))
         .Cycle(B.Head, RotationX, p => -1f * Wave(2 * p))
         .Cycle(B.Hips, PositionY, p => -0.005f - 0.002f * Wave(p))
         .Cycle(B.Hips, RotationZ, p => 1.2f * Wave(p + 0.3f));
        foreach (var (side, sign) in Sides)
        {
            b.Cycle(B.Shoulder(side), RotationZ, p => -sign * 1.2f * Wave(p))
             .Cycle(B.UpperArm(side), RotationX, p => -3f + 1f * Wave(p + 0.1f))
             .Cycle(B.UpperArm(side), RotationZ, p => sign * (4f + 1f * Wave(p)))
             .Cycle(B.Forearm(side), RotationX, p => -12f - 1.5f * Wave(p))
             .Cycle(B.Thigh(side), RotationX, p => -6f)
             .Cycle(B.Shin(side), RotationX, p => 12f + 0.5f * Wave(p))
             .Cycle(B.Foot(side), RotationX, p => -6f);
        }
        return b.Build();
    }

    /// <summary>A relaxed walk: heel strike, rolling stance, knee lift in the swing, arms counter-swinging.</summary>
    public static AnimationClip Walk() => Stride(new StrideShape
    {
        Name = "Walk",
        Length = 1.0f,
        Speed = WalkSpeed,
        HipSwing = 21f,
        HipBias = -4f,
        KneeSwing = 48f,
        KneeLoad = 14f,
        KneeBase = 4f,
        ToeOff = 24f,
        HeelStrike = 8f,
        Bob = 0.024f,
        BobBias = -0.026f,
        PelvisYaw = 5f,
        PelvisRoll = 3f,
        ChestYaw = 7f,
        Lean = 3f,
        ArmSwing = 16f,
        ArmBias = -2f,
        Elbow = -14f,
        ElbowSwing = 10f,
        ArmOut = 5f,
        BobShift = 0f,
        LoadAt = 0.4f,
        ToeOffAt = 0.8f,
        KneePeakAt = 0.97f,
    });

    /// <summary>A run: longer reach, high knee, a flight phase, forward lean and bent elbows.</summary>
    public static AnimationClip Run() => Stride(new StrideShape
    {
        Name = "Run",
        Length = 0.7f,
        Speed = RunSpeed,
        HipSwing = 30f,
        HipBias = -10f,
        KneeSwing = 85f,
        KneeLoad = 22f,
        KneeBase = 14f,
        ToeOff = 30f,
        HeelStrike = 4f,
        Bob = 0.04f,
        BobBias = -0.042f,
        PelvisYaw = 8f,
        PelvisRoll = 4f,
        ChestYaw = 12f,
        Lean = 10f,
        ArmSwing = 35f,
        ArmBias = -6f,
        Elbow = -78f,
        ElbowSwing = 14f,
        ArmOut = 8f,
        BobShift = 0.13f,
        LoadAt = 0.38f,
        ToeOffAt = 0.64f,
        KneePeakAt = 0.93f,
        HipLead = 0.08f,
    });

    /// <summary>Take-off: a crouch, then the legs drive up while the arms swing forwards and up.</summary>
    public static AnimationClip JumpStart()
    {
        var b = new ClipBuilder("JumpStart", 0.3f, loop: false);
        b.Keys(B.Hips, PositionY, (0f, 0f), (0.15f, -0.16f), (0.26f, 0.02f), (0.3f, 0.08f))
         .Keys(B.Spine, RotationX, (0f, 0f), (0.15f, 20f), (0.26f, 6f), (0.3f, 0f))
         .Keys(B.Head, RotationX, (0f, 0f), (0.15f, -12f), (0.3f, -4f))
         .BothKeys(B.Thigh, RotationX, (0f, 0f), (0.15f, -36f), (0.26f, -10f), (0.3f, -2f))
         .BothKeys(B.Shin, RotationX, (0f, 0f), (0.15f, 72f), (0.26f, 14f), (0.3f, 4f))
         .BothKeys(B.Foot, RotationX, (0f, 0f), (0.15f, -36f), (0.26f, 18f), (0.3f, 28f))
         .BothKeys(B.UpperArm, RotationX, (0f, 0f), (0.15f, 38f), (0.26f, -80f), (0.3f, -115f))
         .MirroredKeys(B.UpperArm, RotationZ, (0f, 4f), (0.15f, 6f), (0.3f, 6f))
         .BothKeys(B.Forearm, RotationX, (0f, -12f), (0.15f, -18f), (0.3f, -28f));
        return b.Build();
    }

    /// <summary>In the air: the body rises and falls, the legs tuck and reach down for the landing.</summary>
    public static AnimationClip JumpAir()
    {
        var b = new ClipBuilder("JumpAir", 0.55f, loop: false);
        b.Keys(B.Hips, PositionY, (0f, 0.08f), (0.14f, 0.33f), (0.28f, 0.42f), (0.42f, 0.32f), (0.55f, 0.05f))
         .Keys(B.Spine, RotationX, (0f, 0f), (0.2f, -5f), (0.55f, 6f))
         .BothKeys(B.Thigh, RotationX, (0f, -2f), (0.2f, -38f), (0.4f, -28f), (0.55f, -14f))
         .BothKeys(B.Shin, RotationX, (0f, 4f), (0.2f, 65f), (0.4f, 40f), (0.55f, 14f))
         .BothKeys(B.Foot, RotationX, (0f, 28f), (0.2f, 12f), (0.55f, -6f))
         .BothKeys(B.UpperArm, RotationX, (0f, -115f), (0.25f, -95f), (0.55f, -38f))
         .MirroredKeys(B.UpperArm, RotationZ, (0f, 6f), (0.25f, 10f), (0.55f, 12f))
         .BothKeys(B.Forearm, RotationX, (0f, -28f), (0.55f, -32f));
        return b.Build();
    }

    /// <summary>Landing: the knees take the impact, the arms come down, and the body rises back to standing.</summary>
    public static AnimationClip JumpLand()
    {
        var b = new ClipBuilder("JumpLand", 0.45f, loop: false);
        b.Keys(B.Hips, PositionY, (0f, 0.05f), (0.1f, -0.15f), (0.3f, -0.04f), (0.45f, -0.005f))
         .Keys(B.Spine, RotationX, (0f, 6f), (0.1f, 20f), (0.3f, 6f), (0.45f, 1f))
         .Keys(B.Head, RotationX, (0f, 0f), (0.1f, -10f), (0.45f, 0f))
         .BothKeys(B.Thigh, RotationX, (0f, -14f), (0.1f, -35f), (0.3f, -18f), (0.45f, -6f))
         .BothKeys(B.Shin, RotationX, (0f, 14f), (0.1f, 70f), (0.3f, 36f), (0.45f, 12f))
         .BothKeys(B.Foot, RotationX, (0f, -6f), (0.1f, -35f), (0.3f, -18f), (0.45f, -6f))
         .BothKeys(B.UpperArm, RotationX, (0f, -38f), (0.1f, -12f), (0.3f, 0f), (0.45f, -3f))
         .MirroredKeys(B.UpperArm, RotationZ, (0f, 12f), (0.1f, 22f), (0.3f, 8f), (0.45f, 4f))
         .BothKeys(B.Forearm, RotationX, (0f, -32f), (0.1f, -36f), (0.3f, -16f), (0.45f, -12f));
        return b.Build();
    }

    // Left side first: +1 for the left (+X) bones, −1 for the right, whose rolls mirror.
    private static readonly (string Side, float Sign)[] Sides = { (B.Left, 1f), (B.Right, -1f) };

    // One sine cycle per unit of phase.
    private static float Wave(float phase) => MathF.Sin(2f * MathF.PI * phase);

    // A smooth periodic bump of width w (in phase) centred on c.
    private static float Bump(float phase, float c, float w)
    {
        var d = phase - c;
        d -= MathF.Round(d);
        return MathF.Exp(-(d / w) * (d / w));
    }

    private static AnimationClip Stride(StrideShape s)
    {
        var b = new ClipBuilder(s.Name, s.Length, loop: true, rootSpeed: s.Speed);
        // The pelvis is lowest in double support (the strikes at 1/4 and 3/4), highest mid-stance.
        b.Cycle(B.Hips, PositionY, p => s.BobBias + s.Bob * MathF.Cos(4f * MathF.PI * (p - s.BobShift)))
         .Cycle(B.Hips, RotationY, p => -s.PelvisYaw * Wave(p))
         .Cycle(B.Hips, RotationZ, p => -s.PelvisRoll * MathF.Cos(2f * MathF.PI * p))
         .Cycle(B.Spine, RotationX, p => s.Lean + 1f * MathF.Cos(4f * MathF.PI * p))
         .Cycle(B.Spine, RotationY, p => 0.4f * s.ChestYaw * Wave(p))
         .Cycle(B.Chest, RotationY, p => 0.6f * s.ChestYaw * Wave(p))
         .Cycle(B.Chest, RotationZ, p => 0.5f * s.PelvisRoll * MathF.Cos(2f * MathF.PI * p))
         .Cycle(B.Neck, RotationY, p => -0.5f * (s.ChestYaw - s.PelvisYaw) * Wave(p))
         .Cycle(B.Head, RotationX, p => -0.7f * s.Lean - 1f * MathF.Cos(4f * MathF.PI * p))
         .Cycle(B.Head, RotationY, p => -0.5f * (s.ChestYaw - s.PelvisYaw) * Wave(p));
        foreach (var (side, sign) in Sides)
        {
            // The right side runs half a cycle behind the left.
            var shift = sign > 0 ? 0f : 0.5f;
            // A run reaches furthest in the late swing, before the foot comes down under the body.
            Func<float, float> thigh = p => s.HipBias - s.HipSwing * Wave(p + shift + s.HipLead);
            Func<float, float> knee = p => s.KneeBase + s.KneeSwing * Bump(p + shift, s.KneePeakAt, 0.13f)
                                           + s.KneeLoad * Bump(p + shift, s.LoadAt, 0.08f);
            // The foot stays level with the ground in stance, pushes off with the toes and
            // lifts them to clear the ground in the swing.
            Func<float, float> foot = p => -(thigh(p) + knee(p)) * 0.85f + s.ToeOff * Bump(p + shift, s.ToeOffAt, 0.07f)
                                           - s.HeelStrike * Bump(p + shift, 0.22f, 0.07f);
            b.Cycle(B.Thigh(side), RotationX, thigh)
             .Cycle(B.Shin(side), RotationX, knee)
             .Cycle(B.Foot(side), RotationX, foot)
             // Arms swing against the leg of their side: back while it reaches forwards.
             .Cycle(B.UpperArm(side), RotationX, p => s.ArmBias + s.ArmSwing * Wave(p + shift))
             .Cycle(B.UpperArm(side), RotationZ, p => sign * s.ArmOut)
             .Cycle(B.Forearm(side), RotationX, p => s.Elbow - s.ElbowSwing * 0.5f * (1f - Wave(p + shift)))
             .Cycle(B.Shoulder(side), RotationY, p => sign * 2f * Wave(p + shift));
        }
        return b.Build();
    }
}
