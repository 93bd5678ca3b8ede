namespace Tavrel.Content.Geometry;

/// <summary>
/// A smooth curve through keys (t, value), t ascending: Catmull-Rom between keys, flat
/// beyond the ends. Body outlines are written as a handful of such keys.
/// </summary>
public sealed class Profile
{
    private readonly float[] _t;
    private readonly float[] _v;

    /// <summary>Creates a profile from alternating t and value numbers.</summary>
    public Profile(params float[] pairs)
    {
        if (pairs.Length < 2 || pairs.Length % 2 != 0) throw new ArgumentException("a profile needs pairs of t and value", nameof(pairs));
        _t = new float[pairs.Length / 2];
        _v = new float[pairs.Length / 2];
        for (var i = 0; i < _t.Length; i++)
        {
            _t[i] = pairs[2 * i];
            _v[i] = pairs[2 * i + 1];
        }
    }

    /// <summary>The value at t.</summary>
    public float this[float t] => Evaluate(t);

    /// <summary>The value at t.</summary>
    public float Evaluate(float t)
    {
        var n = _t.Length;
        if (n == 1 || t <= _t[0]) return _v[0];
        if (t >= _t[n - 1]) return _v[n - 1];
        var i = 0;
        while (t > _t[i + 1]) i++;
        var s = (t - _t[i]) / (_t[i + 1] - _t[i]);
        var p0 = _v[Math.Max(i - 1, 0)];
        var p1 = _v[i];
        var p2 = _v[i + 1];
        var p3 = _v[Math.Min(i + 2, n - 1)];
        // Tangents scaled to the segment so uneven key spacing does not overshoot much.
        var m1 = (p2 - p0) * 0.5f;
        var m2 = (p3 - p1) * 0.5f;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * p1 + (s3 - 2 * s2 + s) * m1 + (-2 * s3 + 3 * s2) * p2 + (s3 - s2) * m2;
    }

    /// <summary>The same curve with every value multiplied.</summary>
    public Profile Scaled(float factor)
    {
        var pairs = new float[_t.Length * 2];
        for (var i = 0; i < _t.Length; i++)
        {
            pairs[2 * i] = _t[i];
            pairs[2 * i + 1] = _v[i] * factor;
        }
        return new Profile(pairs);
    }
}
