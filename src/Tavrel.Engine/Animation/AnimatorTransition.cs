namespace Engine.Animation;

/// <summary>
/// A way out of a state. It is taken when all its conditions hold and, with an exit time,
/// once the state has played that far (normalised: 1 = one full cycle). Taking it
/// consumes every trigger its conditions name and cross-fades to the target over
/// <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Name of the target state.</summary>
    public string To { get; set; } = "";

    /// <summary>Every condition that must hold (none: only the exit time counts).</summary>
    public List<AnimatorCondition> Conditions { get; set; } = new();

    /// <summary>Whether the transition waits for <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state from which the transition may be taken.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade time in seconds (0: a cut).</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>Adds a condition (fluent, for building controllers in code).</summary>
    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition { Parameter = parameter, Mode = mode, Threshold = threshold });
        return this;
    }
}
