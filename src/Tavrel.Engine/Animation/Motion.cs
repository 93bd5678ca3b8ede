namespace Engine.Animation;

/// <summary>What a state plays: a single clip or a blend of clips driven by a parameter.</summary>
public abstract class Motion
{
    /// <summary>The motion's name, for logs and lookup.</summary>
    public string Name { get; set; } = "";

    /// <summary>Seconds one cycle takes with the current parameter values.</summary>
    internal abstract float CycleLength(IParameterSource parameters);

    /// <summary>Adds the weighted clips to play at a normalised time (1 = one cycle).</summary>
    internal abstract void Collect(IParameterSource parameters, float normalizedTime, float weight, List<ClipSample> samples);

    /// <summary>Forward speed in metres per second shown with the current parameter values (the weighted clip speeds).</summary>
    internal abstract float ForwardSpeed(IParameterSource parameters);

    /// <summary>Every clip this motion may play.</summary>
    internal abstract IEnumerable<AnimationClip> Clips();
}
