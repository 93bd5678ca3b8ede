namespace Engine.Animation;

/// <summary>One test on a parameter; a transition needs all of its conditions to hold.</summary>
public sealed class AnimatorCondition
{
    /// <summary>The tested parameter.</summary>
    public string Parameter { get; set; } = "";

    /// <summary>The test.</summary>
    public ConditionMode Mode { get; set; }

    /// <summary>The threshold of a float comparison.</summary>
    public float Threshold { get; set; }
}
