namespace Tavrel.VisualTests.Steps;

/// <summary>What a step of a visual test scene does.</summary>
public enum StepKind
{
    /// <summary>Does something once, then a frame is drawn.</summary>
    Do,

    /// <summary>Draws frames until a condition holds (bounded).</summary>
    Until,

    /// <summary>Checks a condition about what is shown now.</summary>
    Assert,
}
