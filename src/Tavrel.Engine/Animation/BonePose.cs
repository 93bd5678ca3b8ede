using System.Numerics;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// The bones one animator drives, their rest pose, and the pose being blended. Poses are
/// accumulated as weighted sums (normalised at the end), which blends any number of
/// clips in one pass; all rotations are taken on the identity's side of the sphere.
/// </summary>
internal sealed class BonePose
{
    private readonly Transform?[] _bones;
    private readonly Quaternion[] _restRotation;
    private readonly Vector3[] _restPosition;
    private readonly bool[] _rotates;
    private readonly bool[] _moves;
    private readonly Quaternion[] _rotation;
    private readonly Vector3[] _offset;
    private readonly Dictionary<AnimationClip, int[]> _slotsOfClip = new(ReferenceEqualityComparer.Instance);

    public BonePose(Transform root, AnimatorController controller)
    {
        var slots = new Dictionary<string, int>();
        var clips = controller.States.Where(s => s.Motion != null).SelectMany(s => s.Motion!.Clips()).Distinct().ToList();
        foreach (var clip in clips)
            foreach (var track in clip.Tracks)
                slots.TryAdd(track.Bone, slots.Count);

        var n = slots.Count;
        _bones = new Transform?[n];
        _restRotation = new Quaternion[n];
        _restPosition = new Vector3[n];
        _rotates = new bool[n];
        _moves = new bool[n];
        _rotation = new Quaternion[n];
        _offset = new Vector3[n];
        foreach (var (name, slot) in slots)
        {
            var bone = FindBelow(root, name);
            _bones[slot] = bone;
            if (bone == null) continue;
            _restRotation[slot] = bone.LocalRotation;
            _restPosition[slot] = bone.LocalPosition;
        }
        foreach (var clip in clips)
        {
            var indices = new int[clip.Tracks.Count];
            for (var i = 0; i < indices.Length; i++)
            {
                var track = clip.Tracks[i];
                var slot = slots[track.Bone];
                indices[i] = slot;
                _rotates[slot] |= track.HasRotation;
                _moves[slot] |= track.HasPosition;
            }
            _slotsOfClip[clip] = indices;
        }
    }

    /// <summary>The bone found for a name, or null.</summary>
    public Transform? BoneNamed(string name) => _bones.FirstOrDefault(b => b?.SceneObject.Name == name);

    /// <summary>Blends the samples and writes the result onto the bones.</summary>
    public void Apply(List<ClipSample> samples)
    {
        Array.Fill(_rotation, Quaternion.Identity);
        Array.Fill(_offset, Vector3.Zero);
        foreach (var sample in samples)
        {
            if (!_slotsOfClip.TryGetValue(sample.Clip, out var indices)) continue;
            var tracks = sample.Clip.Tracks;
            for (var i = 0; i < indices.Length; i++)
            {
                var slot = indices[i];
                var track = tracks[i];
                if (track.HasRotation)
                {
                    var q = track.SampleRotation(sample.Time);
                    if (q.W < 0f) q = -q;
                    _rotation[slot] += (q - Quaternion.Identity) * sample.Weight;
                }
                if (track.HasPosition) _offset[slot] += track.SampleOffset(sample.Time) * sample.Weight;
            }
        }
        for (var slot = 0; slot < _bones.Length; slot++)
        {
            var bone = _bones[slot];
            if (bone == null) continue;
            if (_rotates[slot]) bone.LocalRotation = Quaternion.Normalize(_rotation[slot]) * _restRotation[slot];
            if (_moves[slot]) bone.LocalPosition = _restPosition[slot] + _offset[slot];
        }
    }

    // Depth first, inactive objects included: a hidden part still has its bones.
    private static Transform? FindBelow(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        foreach (var child in t.Children)
        {
            var found = FindBelow(child, name);
            if (found != null) return found;
        }
        return null;
    }
}
