using System.Numerics;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// The curves of one bone in a clip. Rotations are Euler angles in degrees about the
/// bone's parent axes, applied on top of the bone's rest rotation; positions are offsets
/// in metres from its rest position. A missing curve leaves that channel at rest.
/// </summary>
public sealed class BoneCurves
{
    /// <summary>The bone's object name (looked up below the animator's object).</summary>
    public string Bone { get; set; } = "";
    /// <summary>Degrees about the parent's X axis (pitch: forward and back swing).</summary>
    public AnimationCurve? RotationX { get; set; }
    /// <summary>Degrees about the parent's Y axis (twist about the vertical).</summary>
    public AnimationCurve? RotationY { get; set; }
    /// <summary>Degrees about the parent's Z axis (roll: sideways swing).</summary>
    public AnimationCurve? RotationZ { get; set; }
    /// <summary>Offset along the parent's X axis in metres.</summary>
    public AnimationCurve? PositionX { get; set; }
    /// <summary>Offset along the parent's Y axis in metres.</summary>
    public AnimationCurve? PositionY { get; set; }
    /// <summary>Offset along the parent's Z axis in metres.</summary>
    public AnimationCurve? PositionZ { get; set; }

    /// <summary>True when any rotation curve is present.</summary>
    public bool HasRotation => RotationX != null || RotationY != null || RotationZ != null;

    /// <summary>True when any position curve is present.</summary>
    public bool HasPosition => PositionX != null || PositionY != null || PositionZ != null;

    /// <summary>The rotation relative to rest at a time.</summary>
    public Quaternion SampleRotation(float time)
    {
        if (!HasRotation) return Quaternion.Identity;
        var euler = new Vector3(RotationX?.Evaluate(time) ?? 0f, RotationY?.Evaluate(time) ?? 0f, RotationZ?.Evaluate(time) ?? 0f);
        return EulerMath.FromEuler(euler);
    }

    /// <summary>The offset from the rest position at a time.</summary>
    public Vector3 SampleOffset(float time)
        => new(PositionX?.Evaluate(time) ?? 0f, PositionY?.Evaluate(time) ?? 0f, PositionZ?.Evaluate(time) ?? 0f);
}
