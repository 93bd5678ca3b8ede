/*
 * Feeds frame times to FrameTimes and checks its median, 99th percentile and maximum, which are
 * all zero when no frame was added.
 */
using Engine.Services;

namespace Tavrel.Engine.Tests.Services;

/// <summary>Frame-time figures use the nearest-rank rule: every figure is a measured frame.</summary>
public sealed class FrameTimesTests
{
    [Theory]
    [InlineData(new double[0], 0, 0, 0)]
    [InlineData(new double[] { 7 }, 7, 7, 7)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2, 4, 4)]
    public void Median_p99_and_max(double[] frames, double median, double p99, double max)
    {
        var times = new FrameTimes();
        foreach (var f in frames) times.Add(f);
        Assert.Equal(median, times.Median);
        Assert.Equal(p99, times.P99);
        Assert.Equal(max, times.Max);
    }

    [Fact]
    public void One_slow_frame_in_a_hundred_shows_only_in_the_maximum()
    {
        var times = new FrameTimes();
        foreach (var f in Enumerable.Repeat(10.0, 99).Append(500)) times.Add(f);
        Assert.Equal(10, times.Median);
        Assert.Equal(10, times.P99);
        Assert.Equal(500, times.Max);
        // With 100 frames the 99th in order is still 10. With 101 the rank is 0.99 * 101 = 99.99,
        // rounded up to 100, and the 100th in order is 500, just below the new 600.
        times.Add(600);
        Assert.Equal(500, times.P99);
    }
}
