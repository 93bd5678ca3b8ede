namespace Engine.Animation;

/// <summary>A state as one animator plays it: how far into its cycle it is.</summary>
internal sealed class PlayingState
{
    public PlayingState(AnimatorState state) => State = state;

    /// <summary>The controller state.</summary>
    public AnimatorState State { get; }

    /// <summary>Cycles played since the state was entered (not wrapped).</summary>
    public float NormalizedTime { get; set; }
}
