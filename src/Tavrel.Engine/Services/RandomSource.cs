namespace Engine.Services;

/// <summary>
/// Uniform random integers, seedable so that tests are repeatable. Each thread has its own
/// sequence (the frame loop runs on one thread).
/// </summary>
public static class RandomSource
{
    [ThreadStatic] private static Random? _threadRandom;

    private static Random _random
    {
        get => _threadRandom ??= new Random();
        set => _threadRandom = value;
    }

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>A uniform integer in [min, max); min itself when max ≤ min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [min, max).</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
