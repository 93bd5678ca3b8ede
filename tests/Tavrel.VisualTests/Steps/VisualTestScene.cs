using Engine.Scene;
using Tavrel.App.Scenes;

namespace Tavrel.VisualTests.Steps;

/// <summary>
/// A scene that proves something by what it shows, and says what in a list of steps: things
/// to do, conditions to wait for and assertions about the scene, played in order once it is
/// ready. <c>--smoke --scene NAME</c> plays them in the window; the tests play them headless
/// (<see cref="StepRunner"/>). Subclasses add their steps in <see cref="AddSteps"/>, which runs
/// after <see cref="IAppScene.Build"/>, so the steps can reach what was built.
/// </summary>
public abstract class VisualTestScene : IAppScene
{
    private readonly List<SceneStep> _steps = new();

    /// <inheritdoc />
    public abstract string Name { get; }

    /// <summary>The steps, once the scene was built.</summary>
    public IReadOnlyList<SceneStep> Steps => _steps;

    /// <inheritdoc />
    public void Build(World world)
    {
        _steps.Clear();
        BuildScene(world);
        AddSteps(world);
    }

    /// <inheritdoc />
    public virtual bool IsReady(World world) => true;

    /// <inheritdoc />
    public bool RunChecks(World world, Func<bool> frame) => StepRunner.Run(_steps, frame, Console.Out);

    /// <summary>Builds the scene's objects.</summary>
    protected abstract void BuildScene(World world);

    /// <summary>Adds the steps (<see cref="AddStep"/>, <see cref="AddUntilStep"/>, <see cref="AddAssert"/>).</summary>
    protected abstract void AddSteps(World world);

    /// <summary>A step that does something, then lets a frame be drawn.</summary>
    protected void AddStep(string name, Action action) => _steps.Add(new SceneStep(name, StepKind.Do, () => { action(); return true; }));

    /// <summary>A step that lets frames be drawn until <paramref name="condition"/> holds.</summary>
    protected void AddUntilStep(string name, Func<bool> condition) => _steps.Add(new SceneStep(name, StepKind.Until, condition));

    /// <summary>A step that checks <paramref name="condition"/> about the scene as it is now.</summary>
    protected void AddAssert(string name, Func<bool> condition) => _steps.Add(new SceneStep(name, StepKind.Assert, condition));
}
