using Engine.Scene;
using Engine.Services;
using Tavrel.VisualTests.Steps;

namespace Tavrel.VisualTests.Headless;

/// <summary>
/// The visual test scenes that need no content pack, played headless: each is built, stepped
/// until ready and its steps run frame by frame, as <c>--smoke --scene NAME</c> runs them in
/// the window. What only pixels can tell is judged by the window tests.
/// </summary>
public sealed class SceneStepTests
{
    private static readonly TimeSpan ReadyLimit = TimeSpan.FromMinutes(3);

    [Theory]
    [InlineData("shaders")]
    [InlineData("load")]
    [InlineData("skin")]
    public void Every_step_of_the_scene_passes(string name)
    {
        using var log = Log.Capture();
        var scene = VisualScenes.Catalog.Create(name)!;
        var world = new World();
        scene.Build(world);
        // The skin scene paints its layers on worker threads, which take seconds and far longer
        // on a busy machine: frames are stepped with a pause until it is ready, bounded by time
        // rather than by a count of frames, which a loaded machine ran out of.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!scene.IsReady(world) && clock.Elapsed < ReadyLimit)
        {
            world.Step(1 / 60f);
            if (!scene.IsReady(world)) Thread.Sleep(1);
        }
        Assert.True(scene.IsReady(world), $"the {name} scene did not become ready within {ReadyLimit.TotalMinutes} minutes");

        var output = new StringWriter();
        var passed = StepRunner.Run(((VisualTestScene)scene).Steps, () => { world.Step(1 / 60f); return true; }, output);
        Assert.True(passed, output.ToString());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_failing_step_stops_the_run_and_says_which()
    {
        var ran = new List<string>();
        var steps = new[]
        {
            new SceneStep("first", StepKind.Do, () => { ran.Add("first"); return true; }),
            new SceneStep("never true", StepKind.Until, () => false),
            new SceneStep("after", StepKind.Assert, () => { ran.Add("after"); return true; }),
        };
        var frames = 0;
        var output = new StringWriter();
        Assert.False(StepRunner.Run(steps, () => { frames++; return true; }, output));
        Assert.Equal(new[] { "first" }, ran);
        Assert.Equal(1 + StepRunner.UntilFrameLimit, frames);
        Assert.Equal($"step: first: ok{Environment.NewLine}step: never true: FAILED{Environment.NewLine}", output.ToString());
    }
}
