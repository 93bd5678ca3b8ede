namespace Engine.Animation;

/// <summary>
/// Per-bone curves over a fixed length. A looping clip wraps its time; a one-shot clip
/// holds its last pose. <see cref="RootSpeed"/> is how fast, in metres per second, the
/// clip carries its character forward when root motion is applied.
/// </summary>
public sealed class AnimationClip : Motion
{
    /// <summary>Length of one cycle in seconds.</summary>
    public float Length { get; set; } = 1f;

    /// <summary>Whether the clip wraps around at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Forward speed in metres per second that the clip shows (root motion).</summary>
    public float RootSpeed { get; set; }

    /// <summary>The curves, one entry per bone.</summary>
    public List<BoneCurves> Tracks { get; set; } = new();

    /// <summary>The curves of a bone, or null.</summary>
    public BoneCurves? TrackFor(string bone) => Tracks.Find(t => t.Bone == bone);

    /// <summary>The clip's local time at a normalised time (wrapped when looping, held at the end otherwise).</summary>
    public float TimeAt(float normalizedTime)
    {
        if (Loop)
        {
            var frac = normalizedTime - MathF.Floor(normalizedTime);
            return frac * Length;
        }
        return Math.Clamp(normalizedTime, 0f, 1f) * Length;
    }

    internal override float CycleLength(IParameterSource parameters) => Length;

    internal override float ForwardSpeed(IParameterSource parameters) => RootSpeed;

    internal override void Collect(IParameterSource parameters, float normalizedTime, float weight, List<ClipSample> samples)
    {
        if (weight > 0f) samples.Add(new ClipSample(this, TimeAt(normalizedTime), weight));
    }

    internal override IEnumerable<AnimationClip> Clips()
    {
        yield return this;
    }
}
