using Engine.Assets;
using Engine.Scene;

namespace Tavrel.Engine.Tests.Support;

/// <summary>Waits for background loads in a way that keeps frame counts deterministic.</summary>
public static class Pump
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    /// <summary>Blocks until the operation's work is over (fails the test past a generous bound).</summary>
    public static T Finish<T>(T? operation) where T : LoadOperation
    {
        Assert.NotNull(operation);
        Assert.True(operation!.Wait(Bound), "the load did not finish in time");
        return operation;
    }

    /// <summary>Steps the world until the condition holds, at most <paramref name="maxFrames"/> frames; returns the frames stepped.</summary>
    public static int StepUntil(World world, Func<bool> condition, int maxFrames = 1000)
    {
        var frames = 0;
        var deadline = DateTime.UtcNow + Bound;
        while (!condition())
        {
            Assert.True(frames < maxFrames && DateTime.UtcNow < deadline, "the condition did not hold in time");
            world.Step(1f / 60f);
            frames++;
            if (!condition()) Thread.Sleep(1); // give background loads a moment between frames
        }
        return frames;
    }
}
