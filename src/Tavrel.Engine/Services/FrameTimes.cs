namespace Engine.Services;

/// <summary>
/// Frame durations collected by the window host, summarised as median, 99th percentile and
/// maximum. Percentiles use the nearest-rank rule, so every figure is a measured frame.
/// </summary>
public sealed class FrameTimes
{
    private readonly List<double> _milliseconds = new();

    /// <summary>Frames recorded.</summary>
    public int Count => _milliseconds.Count;

    /// <summary>Records one frame's duration.</summary>
    public void Add(double milliseconds) => _milliseconds.Add(milliseconds);

    /// <summary>Forgets every frame (after warm-up, say).</summary>
    public void Clear() => _milliseconds.Clear();

    /// <summary>The median duration, 0 with no frames.</summary>
    public double Median => Percentile(50);

    /// <summary>The 99th percentile, 0 with no frames.</summary>
    public double P99 => Percentile(99);

    /// <summary>The longest frame, 0 with no frames.</summary>
    public double Max => _milliseconds.Count == 0 ? 0 : _milliseconds.Max();

    /// <summary>The mean duration, 0 with no frames.</summary>
    public double Mean => _milliseconds.Count == 0 ? 0 : _milliseconds.Average();

    /// <summary>The nearest-rank percentile p (0–100] of the recorded durations, 0 with no frames.</summary>
    public double Percentile(double p)
    {
        if (_milliseconds.Count == 0) return 0;
        var sorted = _milliseconds.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(Math.Clamp(p, 0, 100) / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
