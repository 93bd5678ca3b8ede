using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Engine.Tasks;

/// <summary>
/// Runs the bands of one job at once on the calling thread and on a few helper threads of
/// its own, and returns when all bands are done. A band goes to whoever takes it first and
/// the caller takes bands too, so the caller only ever waits for bands already being worked
/// on: when the helpers are slow to wake, or the machine is busy with other work (content
/// loads fill the shared thread pool), the job simply runs on the calling thread instead of
/// stalling it. One job at a time has the helpers; a caller that finds them busy (another
/// thread's job, or a band that starts a job of its own) runs its bands alone.
/// <para>
/// A helper that finished a job stays awake for <see cref="StayAwake"/>, watching for the
/// next one: frame work such as an atlas compose comes as several jobs in a row, and waking
/// a parked thread costs more than a whole job's bands. The helpers start with the first job.
/// </para>
/// </summary>
public sealed class ParallelBands : IDisposable
{
    private readonly SemaphoreSlim _wake = new(0);
    private readonly object _startGate = new();
    private Job? _current;
    private int _generation;
    private int _parked;
    private int _busy;
    private bool _started;
    private volatile bool _disposed;

    /// <summary>
    /// The pool the program's frame work shares: one set of helpers for the whole process,
    /// since the cores are shared too.
    /// </summary>
    public static ParallelBands Shared { get; } = new();

    /// <summary>
    /// How many helper threads take bands beside the caller; 0 runs every job on its caller.
    /// By default one less than the cores, the caller being the last: band work such as a
    /// compose is bound by memory traffic, which scales with the cores that take part, and a
    /// helper preempted on a busy machine delays a job only by the one band it holds.
    /// </summary>
    public int HelperCount { get; init; } = Math.Max(0, Environment.ProcessorCount - 1);

    /// <summary>How long a helper that finished a job watches for the next one before it parks (default 0.5 ms).</summary>
    public TimeSpan StayAwake { get; init; } = TimeSpan.FromMilliseconds(0.5);

    /// <summary>
    /// Calls <paramref name="band"/> once for every band in [0, <paramref name="count"/>)
    /// and returns when all are done. When a band throws, bands not yet taken are skipped,
    /// the ones under way are finished, and the first exception is rethrown here.
    /// </summary>
    public void Run(int count, Action<int> band)
    {
        ArgumentNullException.ThrowIfNull(band);
        if (count <= 0) return;
        if (HelperCount == 0 || count < 2 || _disposed || Interlocked.CompareExchange(ref _busy, 1, 0) != 0)
        {
            for (var i = 0; i < count; i++) band(i);
            return;
        }
        Job job;
        try
        {
            StartHelpers();
            job = new Job(count, band);
            Volatile.Write(ref _current, job);
            Interlocked.Increment(ref _generation);
            var parked = Math.Min(Volatile.Read(ref _parked), count - 1);
            if (parked > 0) _wake.Release(parked);
            job.Work();
            var spin = new SpinWait();
            while (Volatile.Read(ref job.Done) < count) spin.SpinOnce(sleep1Threshold: -1);
            Volatile.Write(ref _current, null);
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
        job.Failure?.Throw();
    }

    /// <summary>Lets the helpers end once they finish what they hold; later jobs run on their callers.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Interlocked.Increment(ref _generation);
        lock (_startGate)
            if (_started && HelperCount > 0) _wake.Release(HelperCount);
    }

    private void StartHelpers()
    {
        lock (_startGate)
        {
            if (_started || _disposed) return;
            _started = true;
            for (var i = 0; i < HelperCount; i++)
                new Thread(HelperLoop) { IsBackground = true, Name = "Band helper " + i }.Start();
        }
    }

    private void HelperLoop()
    {
        var seen = 0;
        while (!_disposed)
        {
            if (!AwaitJob(seen))
            {
                Interlocked.Increment(ref _parked);
                // A job posted while this helper was deciding to park is taken at once; the
                // wake meant for it only makes a later round start with a spare look.
                if (Volatile.Read(ref _generation) == seen) _wake.Wait();
                Interlocked.Decrement(ref _parked);
            }
            seen = Volatile.Read(ref _generation);
            // A helper that wakes late finds its job finished (or the next one) and helps there;
            // a band's failure is kept by the job for its caller.
            Volatile.Read(ref _current)?.Work();
        }
    }

    // Spins (yielding to other threads) until a job newer than `seen` is posted or the stay-awake time is up.
    private bool AwaitJob(int seen)
    {
        var until = Stopwatch.GetTimestamp() + (long)(StayAwake.TotalSeconds * Stopwatch.Frequency);
        var spin = new SpinWait();
        while (Volatile.Read(ref _generation) == seen)
        {
            if (Stopwatch.GetTimestamp() > until) return false;
            spin.SpinOnce(sleep1Threshold: -1);
        }
        return true;
    }

    // One job: its bands are handed out by a shared counter, and each band taken is counted
    // done whether it ran, failed or was skipped after a failure.
    private sealed class Job(int count, Action<int> band)
    {
        public int Done;
        public ExceptionDispatchInfo? Failure;
        private int _next = -1;

        // Takes bands until none is left.
        public void Work()
        {
            int taken;
            while ((taken = Interlocked.Increment(ref _next)) < count)
            {
                try
                {
                    if (Volatile.Read(ref Failure) == null) band(taken);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref Failure, ExceptionDispatchInfo.Capture(e), null);
                }
                finally
                {
                    Interlocked.Increment(ref Done);
                }
            }
        }
    }
}
