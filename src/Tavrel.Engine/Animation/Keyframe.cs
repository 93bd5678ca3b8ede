namespace Engine.Animation;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with its slopes on either side.</summary>
public struct Keyframe
{
    /// <summary>Time of the key in seconds from the start of the clip.</summary>
    public float time;
    /// <summary>Value at the key.</summary>
    public float value;
    /// <summary>Slope (value per second) arriving at the key.</summary>
    public float inTangent;
    /// <summary>Slope (value per second) leaving the key.</summary>
    public float outTangent;

    /// <summary>A key with flat slopes.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    /// <summary>A key with given slopes.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
