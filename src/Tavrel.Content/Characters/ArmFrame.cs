using System.Numerics;

namespace Tavrel.Content.Characters;

/// <summary>
/// The joints of one arm and its hand at rest: shoulder, elbow and wrist on a line that
/// hangs down and a little out; the back of the hand faces <see cref="Out"/>, the thumb
/// and index finger point to the front (+Z). Hand sizes are in metres times <see cref="HandScale"/>.
/// </summary>
public sealed record ArmFrame(Vector3 Joint, Vector3 Elbow, Vector3 Wrist, Vector3 Down, Vector3 Out, float HandScale)
{
    // Per finger, index to little: place across the hand, knuckle distance from the wrist, length, radius.
    private static readonly float[] Across = { 0.027f, 0.007f, -0.012f, -0.029f };
    private static readonly float[] KnuckleAt = { 0.09f, 0.094f, 0.09f, 0.082f };
    private static readonly float[] Length = { 0.074f, 0.083f, 0.078f, 0.062f };
    private static readonly float[] Radius = { 0.0095f, 0.0098f, 0.0092f, 0.0082f };
    private const float GroupCurl = 3f * MathF.PI / 180f;
    private const float IndexCurl = 7f * MathF.PI / 180f;

    /// <summary>A finger's place across the hand (+Z the index side), in metres.</summary>
    public float FingerW(int finger) => Across[finger] * HandScale;

    /// <summary>A finger's knuckle.</summary>
    public Vector3 Knuckle(int finger) => Wrist + Down * KnuckleAt[finger] * HandScale + Vector3.UnitZ * FingerW(finger);

    /// <summary>A finger's radius.</summary>
    public float FingerRadius(int finger) => Radius[finger] * HandScale;

    /// <summary>A finger's middle joint and tip, the finger bent a little towards the palm.</summary>
    public (Vector3 Mid, Vector3 Tip) FingerJoints(int finger)
    {
        var curl = finger == 0 ? IndexCurl : GroupCurl;
        var len = Length[finger] * HandScale;
        var d1 = Vector3.Normalize(Down * MathF.Cos(curl) - Out * MathF.Sin(curl));
        var d2 = Vector3.Normalize(Down * MathF.Cos(2 * curl) - Out * MathF.Sin(2 * curl));
        var mid = Knuckle(finger) + d1 * len * 0.55f;
        return (mid, mid + d2 * len * 0.45f);
    }

    /// <summary>The far end of the hand: just past the middle finger's tip.</summary>
    public Vector3 HandEnd => Wrist + Down * (KnuckleAt[1] + Length[1] + Radius[1] * 0.8f) * HandScale;

    /// <summary>The thumb's root in the palm, its first and middle joints, and its tip.</summary>
    public (Vector3 Root, Vector3 Joint, Vector3 Mid, Vector3 Tip) ThumbJoints()
    {
        var h = HandScale;
        var root = Wrist + Down * 0.022f * h + Vector3.UnitZ * 0.016f * h - Out * 0.004f * h;
        // A relaxed thumb runs forward and down beside the index finger, a little towards the palm.
        var d1 = Vector3.Normalize(Down * 0.7f + Vector3.UnitZ * 0.62f - Out * 0.34f);
        var joint = root + d1 * 0.04f * h;
        var d2 = Vector3.Normalize(Down * 0.9f + Vector3.UnitZ * 0.3f - Out * 0.32f);
        var mid = joint + d2 * 0.03f * h;
        return (root, joint, mid, mid + d2 * 0.025f * h);
    }
}
