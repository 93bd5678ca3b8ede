namespace Tavrel.Content.Tests.Animation;

/// <summary>Tests that open a raylib window: one window per process, so they run alone, after the parallel tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AnimationWindowCollection
{
    public const string Name = "AnimationWindow";
}
