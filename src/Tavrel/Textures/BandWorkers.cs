namespace Tavrel.Textures;

/// <summary>
/// Runs the bands of one compose on the calling thread and on a few helper threads of our
/// own. A band goes to whoever takes it first and the caller takes bands too, so the
/// caller only ever waits for bands already being worked on: when the helpers are slow to
/// wake, or the machine is busy with other work (content loads fill the shared thread
/// pool), the frame's compose simply runs on the main thread instead of stalling it.
/// </summary>
internal static class BandWorkers
{
    private static readonly object RunGate = new();
    private static readonly SemaphoreSlim Wake = new(0);
    // Four threads in all saturate memory for the base copy; more only raise the odds that a
    // band holder is preempted on a busy machine and the frame waits for it.
    private static readonly int HelperCount = Math.Clamp(Environment.ProcessorCount - 1, 0, 3);
    private static Job? _current;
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
            Wake.Release(Math.Min(HelperCount, count - 1));
            job.Work();
            var spin = new SpinWait();
            while (Volatile.Read(ref job.Done) < count) spin.SpinOnce();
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
        while (true)
        {
            Wake.Wait();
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
