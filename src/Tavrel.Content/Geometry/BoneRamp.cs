using System.Numerics;
using Engine.Rendering;

namespace Tavrel.Content.Geometry;

/// <summary>
/// Bone weights that change along a part's v: keys (v, weights), blended linearly
/// between neighbouring keys. Parts that share a ring give it the same key, so the
/// ring bends the same way on both sides and the skin never tears.
/// </summary>
public sealed class BoneRamp
{
    private readonly (float V, BoneWeight4 W)[] _keys;

    /// <summary>Creates a ramp from keys in ascending v.</summary>
    public BoneRamp(params (float V, BoneWeight4 W)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a ramp needs at least one key", nameof(keys));
        _keys = keys;
    }

    /// <summary>The weights at v.</summary>
    public BoneWeight4 At(float v)
    {
        if (v <= _keys[0].V) return _keys[0].W;
        for (var i = 0; i + 1 < _keys.Length; i++)
        {
            if (v > _keys[i + 1].V) continue;
            var span = _keys[i + 1].V - _keys[i].V;
            var t = span <= 0 ? 1f : (v - _keys[i].V) / span;
            // Smoothstep keeps the bend soft at both ends of a blend zone.
            t = t * t * (3 - 2 * t);
            return Blend(_keys[i].W, _keys[i + 1].W, t);
        }
        return _keys[^1].W;
    }

    /// <summary>The ramp as a part's weight function.</summary>
    public Func<float, float, Vector3, BoneWeight4> AsWeights() => (_, v, _) => At(v);

    /// <summary>A mix of two weight sets: (1 − t)·a + t·b, the four strongest bones kept.</summary>
    public static BoneWeight4 Blend(BoneWeight4 a, BoneWeight4 b, float t)
    {
        Span<int> bones = stackalloc int[8];
        Span<float> weights = stackalloc float[8];
        var n = 0;
        void Add(byte bone, float w, Span<int> bs, Span<float> ws, ref int count)
        {
            if (w <= 0) return;
            for (var i = 0; i < count; i++)
                if (bs[i] == bone) { ws[i] += w; return; }
            bs[count] = bone;
            ws[count] = w;
            count++;
        }
        Add(a.i0, a.w0 * (1 - t), bones, weights, ref n);
        Add(a.i1, a.w1 * (1 - t), bones, weights, ref n);
        Add(a.i2, a.w2 * (1 - t), bones, weights, ref n);
        Add(a.i3, a.w3 * (1 - t), bones, weights, ref n);
        Add(b.i0, b.w0 * t, bones, weights, ref n);
        Add(b.i1, b.w1 * t, bones, weights, ref n);
        Add(b.i2, b.w2 * t, bones, weights, ref n);
        Add(b.i3, b.w3 * t, bones, weights, ref n);
        return FromLists(bones[..n], weights[..n]);
    }

    /// <summary>The four heaviest of a list of influences, normalised to sum 1.</summary>
    public static BoneWeight4 FromLists(Span<int> bones, Span<float> weights)
    {
        // Selection by weight, ties kept in list order so results are stable.
        var r = new BoneWeight4();
        var total = 0f;
        Span<bool> used = stackalloc bool[bones.Length];
        for (var slot = 0; slot < 4; slot++)
        {
            var best = -1;
            for (var i = 0; i < bones.Length; i++)
                if (!used[i] && (best < 0 || weights[i] > weights[best])) best = i;
            if (best < 0) break;
            used[best] = true;
            var b = (byte)bones[best];
            var w = weights[best];
            total += w;
            switch (slot)
            {
                case 0: r.i0 = b; r.w0 = w; break;
                case 1: r.i1 = b; r.w1 = w; break;
                case 2: r.i2 = b; r.w2 = w; break;
                default: r.i3 = b; r.w3 = w; break;
            }
        }
        if (total <= 0) return BoneWeight4.Single(0);
        r.w0 /= total;
        r.w1 /= total;
        r.w2 /= total;
        r.w3 /= total;
        return r;
    }
}
