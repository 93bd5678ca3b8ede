namespace Tavrel.Textures;

/// <summary>
/// Runs the bands of one compose on the calling thread and on a few helper threads of our
/// own. A band goes to whoever takes it first and the caller takes bands too, so the
/// caller only ever waits for bands already being worked on: when the helpers are slow to
/// wake, or the machine is busy with other work (content loads fill the shared thread
/// pool), the frame's compose simply runs on the main thread instead of stalling it.
/// A helper that finished a job stays awake a moment for the next one: a compose comes as
/// several runs in a row, and waking a parked thread costs more than a whole run's bands.
/// </summary>
internal static class BandWorkers
{
    private static readonly object RunGate = new();
    private static readonly SemaphoreSlim Wake = new(0);
    // The compose is bound by memory traffic, which scales with the cores that take part
    // up to all of them here (15); a helper preempted on a busy machine delays a frame only
    // by the one band it holds.
    private static readonly int HelperCount = Math.Clamp(Environment.ProcessorCount - 1, 0, 15);
    // How long a helper looks out for the next job before it parks.
    private static readonly long StayAwakeTicks = System.Diagnostics.Stopwatch.Frequency / 2000;
    private static Job? _current;
    private static int _generation;
    private static int _parked;
    private static bool _started;

    /// <summary>Calls <paramref name="body"/> once for every band in [0, <paramref name="count"/>) and returns when all are done.</summary>
    public static void Run(int count, Action<int> body)
    {
        // One compose at a time uses the helpers; any other runs alone on its own thread.
        if (HelperCount == 0 || count < 2 || !Monitor.TryEnter(RunGate))
        {
            for (var i = 0; i < count; i++) body(i);
            return;
        }
        try
        {
            StartHelpers();
            var job = new Job(count, body);
            Volatile.Write(ref _current, job);
            Interlocked.Increment(ref _generation);
            var parked = Math.Min(Volatile.Read(ref _parked), count - 1);
            if (parked > 0) Wake.Release(parked);
            job.Work();
            var spin = new SpinWait();
            while (Volatile.Read(ref job.Done) < count) spin.SpinOnce(sleep1Threshold: -1);
            Volatile.Write(ref _current, null);
        }
        finally
        {
            Monitor.Exit(RunGate);
        }
    }

    private static void StartHelpers()
    {
        if (_started) return;
        _started = true;
        for (var i = 0; i < HelperCount; i++)
            new Thread(HelperLoop) { IsBackground = true, Name = "Atlas compose " + i }.Start();
    }

    private static void HelperLoop()
    {
        var seen = 0;
        while (true)
        {
            if (!AwaitJob(seen))
            {
                Interlocked.Increment(ref _parked);
                // A job posted while this helper was deciding to park is taken at once; the
                // wake meant for it only makes a later round start with a spare look.
                if (Volatile.Read(ref _generation) == seen) Wake.Wait();
                Interlocked.Decrement(ref _parked);
            }
            seen = Volatile.Read(ref _generation);
            // A helper that wakes late finds its job finished (or the next one) and helps there.
            try
            {
                Volatile.Read(ref _current)?.Work();
            }
            catch (Exception e)
            {
                // The band is counted as done; the atlas of this merge may lack it, the program goes on.
                Engine.Services.Log.Error($"A skin-atlas band failed: {e.Message}");
            }
        }
    }

    // Spins (yielding to other threads) until a job newer than `seen` is posted or the stay-awake time is up.
    private static bool AwaitJob(int seen)
    {
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + StayAwakeTicks;
        var spin = new SpinWait();
        while (Volatile.Read(ref _generation) == seen)
        {
            if (System.Diagnostics.Stopwatch.GetTimestamp() > until) return false;
            spin.SpinOnce(sleep1Threshold: -1);
        }
        return true;
    }

    private sealed class Job(int count, Action<int> body)
    {
        public int Done;
        private int _next = -1;

        // Takes bands until none is left.
        public void Work()
        {
            int band;
            while ((band = Interlocked.Increment(ref _next)) < count)
            {
                try
                {
                    body(band);
                }
                finally
                {
                    Interlocked.Increment(ref Done);
                }
            }
        }
    }
}
