using Engine.Animation;

namespace Tavrel.Content.Animation;

/// <summary>
/// Builds a clip channel by channel: cyclic channels from a function of the cycle phase
/// (0 to 1), one-shot channels from a few (time, value) keys, both smoothed.
/// </summary>
internal sealed class ClipBuilder
{
    // Enough samples per cycle to keep the narrow knee and toe bumps of a stride.
    private const int CycleSamples = 32;
    private readonly AnimationClip _clip;

    public ClipBuilder(string name, float length, bool loop, float rootSpeed = 0f)
        => _clip = new AnimationClip { Name = name, Length = length, Loop = loop, RootSpeed = rootSpeed };

    /// <summary>A looping channel sampled from a function of the phase.</summary>
    public ClipBuilder Cycle(string bone, BoneChannel channel, Func<float, float> ofPhase)
    {
        var points = new (float, float)[CycleSamples + 1];
        for (var i = 0; i <= CycleSamples; i++)
        {
            var phase = i / (float)CycleSamples;
            // The last point repeats the first exactly so the loop closes without a jump.
            points[i] = (phase * _clip.Length, ofPhase(i == CycleSamples ? 0f : phase));
        }
        Set(bone, channel, AnimationCurve.Smooth(points, loop: true));
        return this;
    }

    /// <summary>A channel through keys given as (seconds, value).</summary>
    public ClipBuilder Keys(string bone, BoneChannel channel, params (float Time, float Value)[] keys)
    {
        Set(bone, channel, AnimationCurve.Smooth(keys, loop: false));
        return this;
    }

    /// <summary>The same keys on the left and right bone, the value mirrored (negated) on the right.</summary>
    public ClipBuilder MirroredKeys(Func<string, string> bone, BoneChannel channel, params (float Time, float Value)[] keys)
    {
        Keys(bone(HumanoidBones.Left), channel, keys);
        Keys(bone(HumanoidBones.Right), channel, keys.Select(k => (k.Time, -k.Value)).ToArray());
        return this;
    }

    /// <summary>The same keys on both sides.</summary>
    public ClipBuilder BothKeys(Func<string, string> bone, BoneChannel channel, params (float Time, float Value)[] keys)
    {
        Keys(bone(HumanoidBones.Left), channel, keys);
        Keys(bone(HumanoidBones.Right), channel, keys);
        return this;
    }

    public AnimationClip Build() => _clip;

    private void Set(string bone, BoneChannel channel, AnimationCurve curve)
    {
        var track = _clip.TrackFor(bone);
        if (track == null)
        {
            track = new BoneCurves { Bone = bone };
            _clip.Tracks.Add(track);
        }
        switch (channel)
        {
            case BoneChannel.RotationX: track.RotationX = curve; break;
            case BoneChannel.RotationY: track.RotationY = curve; break;
            case BoneChannel.RotationZ: track.RotationZ = curve; break;
            case BoneChannel.PositionX: track.PositionX = curve; break;
            case BoneChannel.PositionY: track.PositionY = curve; break;
            case BoneChannel.PositionZ: track.PositionZ = curve; break;
        }
    }
}
