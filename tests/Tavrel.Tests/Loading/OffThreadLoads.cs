using System.Diagnostics;
using Engine.Scene;

namespace Tavrel.Tests.Loading;

/// <summary>
/// Steps a world until loads that finish off the main thread have answered. The limit only
/// keeps a broken load from hanging the run (a busy machine may take a while to get to the
/// work); what the test checks never depends on how many frames it took.
/// </summary>
internal static class OffThreadLoads
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>Steps <paramref name="world"/> until <paramref name="done"/> holds; fails the test after the limit.</summary>
    public static void StepUntil(World world, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < Limit)
        {
            world.Step(1 / 60f);
            if (!done()) Thread.Sleep(1);
        }
        Assert.True(done(), "the loads did not answer");
    }
}
