using Engine.Tasks;

namespace Tavrel.Engine.Tests.Tasks;

/// <summary>Bands of one job shared by the helpers and the caller: who runs them, under contention, and when one throws.</summary>
public sealed class ParallelBandsTests : IDisposable
{
    // Long enough never to trip on a slow machine; a broken pool fails here instead of hanging.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly ParallelBands _bands = new() { HelperCount = 3, StayAwake = TimeSpan.FromMilliseconds(1) };

    public void Dispose() => _bands.Dispose();

    // Every band waits until all four have started, which only four threads at once can do:
    // the caller and each of the three helpers hold one band.
    private static Action<int> MeetingOf(int count, Action<int>? then = null)
    {
        var started = new CountdownEvent(count);
        return band =>
        {
            started.Signal();
            Assert.True(started.Wait(Patience), "the bands did not run at the same time");
            then?.Invoke(band);
        };
    }

    [Fact]
    public void Bands_run_at_once_on_the_caller_and_every_helper_and_end_before_the_call_returns()
    {
        var threads = new int[4];
        var done = 0;
        _bands.Run(4, MeetingOf(4, band =>
        {
            threads[band] = Environment.CurrentManagedThreadId;
            Interlocked.Increment(ref done);
        }));

        Assert.Equal(4, done);
        Assert.Equal(4, threads.Distinct().Count());
        Assert.Contains(Environment.CurrentManagedThreadId, threads);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(3, 1)]
    [InlineData(3, 0)]
    [InlineData(3, 257)]
    public void Every_band_runs_exactly_once(int helpers, int count)
    {
        using var bands = new ParallelBands { HelperCount = helpers };
        var runs = new int[count];
        bands.Run(count, band => Interlocked.Increment(ref runs[band]));
        Assert.All(runs, r => Assert.Equal(1, r));
    }

    [Fact]
    public void Callers_on_several_threads_at_once_each_get_all_their_bands_done()
    {
        const int callers = 6, jobs = 300, count = 24;
        var failures = new List<string>();
        var start = new Barrier(callers);
        var threads = Enumerable.Range(0, callers).Select(c => new Thread(() =>
        {
            start.SignalAndWait();
            for (var j = 0; j < jobs; j++)
            {
                var runs = new int[count];
                _bands.Run(count, band =>
                {
                    Interlocked.Increment(ref runs[band]);
                    Thread.SpinWait(200);
                });
                if (runs.Any(r => r != 1))
                    lock (failures) failures.Add($"caller {c} job {j}: {string.Join(",", runs)}");
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        Assert.All(threads, t => Assert.True(t.Join(Patience)));

        Assert.Empty(failures);
    }

    [Fact]
    public void A_band_that_starts_a_job_of_its_own_runs_it_to_the_end()
    {
        var inner = new int[4 * 8];
        _bands.Run(4, outer => _bands.Run(8, band => Interlocked.Increment(ref inner[outer * 8 + band])));
        Assert.All(inner, r => Assert.Equal(1, r));
    }

    [Fact]
    public void A_throwing_band_reaches_the_caller_and_the_helpers_take_the_next_job()
    {
        // Each of the four threads holds one band, and the helpers' bands throw as well as the caller's.
        var thrown = Assert.Throws<InvalidOperationException>(() =>
            _bands.Run(4, MeetingOf(4, band => throw new InvalidOperationException($"band {band} failed"))));
        Assert.StartsWith("band ", thrown.Message);

        // Only helpers that survived can meet the caller again.
        var done = 0;
        _bands.Run(4, MeetingOf(4, _ => Interlocked.Increment(ref done)));
        Assert.Equal(4, done);
    }

    [Fact]
    public void After_a_band_throws_the_bands_not_yet_taken_are_skipped()
    {
        using var alone = new ParallelBands { HelperCount = 0 };
        var ran = new List<int>();
        Assert.Throws<ArithmeticException>(() => alone.Run(10, band =>
        {
            ran.Add(band);
            if (band == 2) throw new ArithmeticException();
        }));
        Assert.Equal(new[] { 0, 1, 2 }, ran);
    }
}
