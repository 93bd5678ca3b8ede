namespace Engine.Animation;

/// <summary>
/// A state of a controller: the motion it plays, its playback speed, its transitions in
/// priority order, and the names of the state behaviours every animator gets for it.
/// </summary>
public sealed class AnimatorState
{
    /// <summary>The state's unique name within its controller.</summary>
    public string Name { get; set; } = "";

    /// <summary>What the state plays (null: holds the rest pose).</summary>
    public Motion? Motion { get; set; }

    /// <summary>Playback speed multiplier (also scales root motion).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The transitions, checked in order; the first that holds is taken.</summary>
    public List<AnimatorTransition> Transitions { get; set; } = new();

    /// <summary>Type names of <see cref="StateBehaviour"/>s, resolved through <see cref="StateBehaviourRegistry"/>.</summary>
    public List<string> Behaviours { get; set; } = new();

    /// <summary>Adds a transition to another state and returns it for its conditions.</summary>
    public AnimatorTransition AddTransition(string to, float duration = 0.1f, float? exitTime = null)
    {
        var transition = new AnimatorTransition
        {
            To = to,
            Duration = duration,
            HasExitTime = exitTime.HasValue,
            ExitTime = exitTime ?? 1f,
        };
        Transitions.Add(transition);
        return transition;
    }
}
