namespace Engine.Animation;

/// <summary>
/// A float over time: cubic Hermite segments between keys, held flat before the first
/// and after the last key. Keys are kept sorted by time.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();

    /// <summary>An empty curve (evaluates to 0).</summary>
    public AnimationCurve() { }

    /// <summary>A curve with the given keys (their slopes as given).</summary>
    public AnimationCurve(IEnumerable<Keyframe> keys)
    {
        _keys.AddRange(keys);
        _keys.Sort((a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Time of the last key (0 when empty).</summary>
    public float Duration => _keys.Count == 0 ? 0f : _keys[^1].time;

    /// <summary>
    /// A smooth curve through the given (time, value) points: slopes by central differences
    /// (Catmull-Rom). With <paramref name="loop"/>, the first and last point are taken as
    /// the same instant of a cycle, so the slope runs on across the seam without a kink.
    /// </summary>
    public static AnimationCurve Smooth(IReadOnlyList<(float Time, float Value)> points, bool loop)
    {
        var n = points.Count;
        var keys = new Keyframe[n];
        for (var i = 0; i < n; i++)
        {
            var slope = SmoothSlope(points, i, loop);
            keys[i] = new Keyframe(points[i].Time, points[i].Value, slope, slope);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>A constant curve.</summary>
    public static AnimationCurve Constant(float value) => new(new[] { new Keyframe(0f, value) });

    private static float SmoothSlope(IReadOnlyList<(float Time, float Value)> p, int i, bool loop)
    {
        var n = p.Count;
        if (n < 2) return 0f;
        var period = p[n - 1].Time - p[0].Time;
        (float T, float V) prev, next;
        if (i > 0) prev = p[i - 1];
        else if (loop && n > 2) prev = (p[n - 2].Time - period, p[n - 2].Value);
        else prev = p[i];
        if (i < n - 1) next = p[i + 1];
        else if (loop && n > 2) next = (p[1].Time + period, p[1].Value);
        else next = p[i];
        var dt = next.T - prev.T;
        return dt > 1e-6f ? (next.V - prev.V) / dt : 0f;
    }

    /// <summary>Adds a key, keeping time order.</summary>
    public void AddKey(Keyframe key)
    {
        var i = _keys.Count;
        while (i > 0 && _keys[i - 1].time > key.time) i--;
        _keys.Insert(i, key);
    }

    /// <summary>The value at a time.</summary>
    public float Evaluate(float time)
    {
        var n = _keys.Count;
        if (n == 0) return 0f;
        if (time <= _keys[0].time) return _keys[0].value;
        if (time >= _keys[n - 1].time) return _keys[n - 1].value;
        var hi = FindSegment(time);
        var a = _keys[hi - 1];
        var b = _keys[hi];
        var span = b.time - a.time;
        if (span <= 1e-6f) return b.value;
        var s = (time - a.time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }

    // Index of the first key later than time (binary search; 1 ≤ result ≤ n − 1).
    private int FindSegment(float time)
    {
        int lo = 1, hi = _keys.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_keys[mid].time < time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
