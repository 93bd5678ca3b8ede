/*
 * Holds the numbers that HumanoidClips.Stride feeds into one shared set of curve formulas, so walk
 * and run differ only in these values.
 */
namespace Tavrel.Content.Animation;

/// <summary>The amplitudes (degrees, metres) that tell one gait from another; see <see cref="HumanoidClips"/>.</summary>
internal sealed class StrideShape
{
    public string Name { get; init; } = "";
    public float Length { get; init; }
    public float Speed { get; init; }
    public float HipSwing { get; init; }
    public float HipBias { get; init; }
    public float KneeSwing { get; init; }
    public float KneeLoad { get; init; }
    public float KneeBase { get; init; }
    public float ToeOff { get; init; }
    public float HeelStrike { get; init; }
    public float Bob { get; init; }
    public float BobBias { get; init; }
    /// <summary>
    /// Phase delay of the hip bob: the run's 0.13 moves its two peaks from 0 and 0.5 to 0.13 and
    /// 0.63.
    /// </summary>
    public float BobShift { get; init; }
    public float PelvisYaw { get; init; }
    public float PelvisRoll { get; init; }
    public float ChestYaw { get; init; }
    public float Lean { get; init; }
    public float ArmSwing { get; init; }
    public float ArmBias { get; init; }
    public float Elbow { get; init; }
    public float ElbowSwing { get; init; }
    public float ArmOut { get; init; }
    /// <summary>
    /// A phase of the left leg's cycle; the right leg gets there half a cycle later, so 0.4 becomes
    /// 0.9.
    /// </summary>
    public float LoadAt { get; init; }
    public float ToeOffAt { get; init; }
    public float KneePeakAt { get; init; }
    /// <summary>
    /// Phase lead of the thigh swing alone: 0.08 brings the left thigh's furthest reach from 0.25
    /// forward to 0.17.
    /// </summary>
    public float HipLead { get; init; }
}
