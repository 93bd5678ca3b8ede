namespace Tavrel.VisualTests.Steps;

/// <summary>
/// One step of a visual test scene: its name (what a reader sees in the step list), its kind
/// and its work. For <see cref="StepKind.Do"/> the result is ignored; for the others it is the
/// condition.
/// </summary>
public sealed record SceneStep(string Name, StepKind Kind, Func<bool> Work);
