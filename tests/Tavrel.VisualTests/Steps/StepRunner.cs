namespace Tavrel.VisualTests.Steps;

/// <summary>
/// Plays the steps of a visual test scene in order, a frame between them, and prints one line
/// per step ("step: NAME: ok", or "FAILED"). It stops at the first failed step. The same
/// runner serves the window (each frame drawn) and headless tests (each frame a world step).
/// </summary>
public static class StepRunner
{
    /// <summary>How many frames an until-step may wait.</summary>
    public const int UntilFrameLimit = 1200;

    /// <summary>Runs the steps; <paramref name="frame"/> advances one frame (false when it failed). True when every step passed.</summary>
    public static bool Run(IReadOnlyList<SceneStep> steps, Func<bool> frame, TextWriter output)
    {
        foreach (var step in steps)
        {
            var passed = step.Kind switch
            {
                StepKind.Do => Do(step, frame),
                StepKind.Until => Until(step, frame),
                _ => step.Work(),
            };
            output.WriteLine($"step: {step.Name}: {(passed ? "ok" : "FAILED")}");
            if (!passed) return false;
        }
        return true;
    }

    private static bool Do(SceneStep step, Func<bool> frame)
    {
        step.Work();
        return frame();
    }

    private static bool Until(SceneStep step, Func<bool> frame)
    {
        for (var i = 0; i < UntilFrameLimit; i++)
        {
            if (step.Work()) return true;
            if (!frame()) return false;
        }
        return step.Work();
    }
}
