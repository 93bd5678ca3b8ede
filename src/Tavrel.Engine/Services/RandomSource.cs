namespace Engine.Services;

/// <summary>
/// Uniform random integers, seedable so that tests are repeatable. Each thread has its own
/// sequence (the frame loop runs on one thread).
/// </summary>
public static class RandomSource
{
#pragma warning disable IDE1006 // thread statics are t_camel, which the naming rules cannot tell apart
    [ThreadStatic] private static Random? t_threadRandom;
#pragma warning restore IDE1006

    private static Random ThreadRandom
    {
        get => t_threadRandom ??= new Random();
        set => t_threadRandom = value;
    }

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void Seed(int seed) => ThreadRandom = new Random(seed);

    /// <summary>
    /// Draws from <paramref name="generator"/> on this thread until the returned scope is
    /// disposed; then the sequence that was in use goes on where it stood. A draw that must
    /// repeat exactly from a seed runs inside such a scope, untouched by other draws.
    /// </summary>
    public static IDisposable Use(Random generator)
    {
        var previous = t_threadRandom;
        ThreadRandom = generator;
        return new Restore(previous);
    }

    /// <summary>A uniform integer in [min, max); min itself when max ≤ min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : ThreadRandom.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [min, max).</summary>
    public static float Range(float min, float max) => min + (float)ThreadRandom.NextDouble() * (max - min);

    // Puts the sequence that was in use back when a scope of Use ends.
    private sealed class Restore(Random? previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            t_threadRandom = previous;
        }
    }
}
