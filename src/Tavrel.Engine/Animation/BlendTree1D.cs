namespace Engine.Animation;

/// <summary>
/// Blends motions on one float parameter: between two neighbouring thresholds the
/// weights run linearly; outside the range the nearest end plays alone. Every child is
/// played at the same normalised time, so feet stay in step while the blend changes.
/// </summary>
public sealed class BlendTree1D : Motion
{
    /// <summary>The float parameter that drives the blend.</summary>
    public string Parameter { get; set; } = "";

    /// <summary>The children; kept in ascending threshold order by <see cref="Add"/>.</summary>
    public List<BlendChild> Children { get; set; } = new();

    /// <summary>Adds a child at a threshold, keeping the thresholds ascending.</summary>
    public BlendTree1D Add(Motion motion, float threshold)
    {
        var i = Children.Count;
        while (i > 0 && Children[i - 1].Threshold > threshold) i--;
        Children.Insert(i, new BlendChild { Motion = motion, Threshold = threshold });
        return this;
    }

    /// <summary>The weights of the children for a parameter value (they sum to 1).</summary>
    public float[] WeightsAt(float value)
    {
        var weights = new float[Children.Count];
        FillWeights(value, weights);
        return weights;
    }

    private void FillWeights(float value, Span<float> weights)
    {
        var n = Children.Count;
        if (n == 0) return;
        // A parameter that was never a number plays the first child rather than nothing.
        if (float.IsNaN(value)) value = Children[0].Threshold;
        if (value <= Children[0].Threshold) { weights[0] = 1f; return; }
        if (value >= Children[n - 1].Threshold) { weights[n - 1] = 1f; return; }
        for (var i = 0; i < n - 1; i++)
        {
            float lo = Children[i].Threshold, hi = Children[i + 1].Threshold;
            if (value > hi) continue;
            var span = hi - lo;
            var t = span > 1e-6f ? (value - lo) / span : 1f;
            weights[i] = 1f - t;
            weights[i + 1] = t;
            return;
        }
    }

    internal override float CycleLength(IParameterSource parameters)
        => WeightedSum(parameters, static (m, p) => m.CycleLength(p));

    internal override float ForwardSpeed(IParameterSource parameters)
        => WeightedSum(parameters, static (m, p) => m.ForwardSpeed(p));

    // A figure of the children (cycle length, speed) mixed by their current weights.
    private float WeightedSum(IParameterSource parameters, Func<Motion, IParameterSource, float> figure)
    {
        Span<float> weights = stackalloc float[Children.Count];
        FillWeights(parameters.ReadFloat(Parameter), weights);
        var sum = 0f;
        for (var i = 0; i < Children.Count; i++)
            if (weights[i] > 0f) sum += weights[i] * figure(Children[i].Motion, parameters);
        return sum;
    }

    internal override void Collect(IParameterSource parameters, float normalizedTime, float weight, List<ClipSample> samples)
    {
        Span<float> weights = stackalloc float[Children.Count];
        FillWeights(parameters.ReadFloat(Parameter), weights);
        for (var i = 0; i < Children.Count; i++)
            if (weights[i] > 0f) Children[i].Motion.Collect(parameters, normalizedTime, weight * weights[i], samples);
    }

    internal override IEnumerable<AnimationClip> Clips() => Children.SelectMany(c => c.Motion.Clips());
}
