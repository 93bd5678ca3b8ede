using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Engine.Rendering;

namespace Tavrel.Textures;

/// <summary>
/// The skin atlas's blend. Each of the four channels (alpha too) of a destination pixel
/// becomes trunc(float(src − dst) × t + float(dst)) with t = a / 255 in single precision,
/// a being the source pixel's alpha. The fast path computes exactly these single-precision
/// operations eight pixels at a time (a separate multiply and add, a true division, a
/// truncating conversion), so its result is bit-identical to the scalar rule; fully
/// transparent and fully opaque blocks take no arithmetic at all.
/// </summary>
internal static class AtlasBlend
{
    private const uint AlphaBits = 0xFF000000u;

    /// <summary>The blend of one channel value under a source alpha (the plain rule).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte BlendChannel(byte src, byte dst, byte alpha) => Mix(src, dst, alpha / 255f);

    /// <summary>The blend of a whole source pixel over a destination pixel (the plain rule).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color32 BlendPixel(Color32 src, Color32 dst)
    {
        var t = src.a / 255f;
        return new Color32(Mix(src.r, dst.r, t), Mix(src.g, dst.g, t), Mix(src.b, dst.b, t), Mix(src.a, dst.a, t));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Mix(byte src, byte dst, float t) => (byte)(int)((float)(src - dst) * t + (float)dst);

    /// <summary>True when the layer's rectangle lies inside an atlas of the given size and its pixel count matches it.</summary>
    public static bool Fits(in AtlasLayer layer, int atlasWidth, int atlasHeight)
        => layer.Width > 0 && layer.Height > 0 && layer.X >= 0 && layer.Y >= 0
           && layer.X + layer.Width <= atlasWidth && layer.Y + layer.Height <= atlasHeight
           && layer.Pixels.Length == layer.Width * layer.Height;

    /// <summary>
    /// Blends one layer pixel by pixel on one core, skipping fully transparent pixels:
    /// the reference the fast path is proven against.
    /// </summary>
    public static void BlendLayerScalar(Color32[] atlas, int atlasWidth, in AtlasLayer layer)
    {
        var px = layer.Pixels;
        var w = layer.Width;
        var origin = layer.X + atlasWidth * layer.Y;
        for (var j = 0; j < px.Length; j++)
        {
            if (px[j].a == 0) continue;
            var di = origin + j + (atlasWidth - w) * (j / w);
            atlas[di] = BlendPixel(px[j], atlas[di]);
        }
    }

    /// <summary>
    /// Copies <paramref name="basePixels"/> (when given) to the start of the atlas, then
    /// blends the layers over it in order, on all cores, in one go (see
    /// <see cref="AtlasComposer"/>). Every layer must <see cref="Fits"/> the atlas.
    /// </summary>
    public static void Compose(Color32[] atlas, int atlasWidth, Color32[]? basePixels, IReadOnlyList<AtlasLayer> layers)
    {
        var composer = new AtlasComposer();
        composer.Begin(atlas, atlasWidth, atlas.Length / atlasWidth, basePixels, layers);
        composer.Blend(layers.Count);
    }

    /// <summary>Blends one whole layer on the calling thread with the fast path.</summary>
    public static void BlendLayer(Color32[] atlas, int atlasWidth, in AtlasLayer layer)
    {
        var src = MemoryMarshal.Cast<Color32, uint>(layer.Pixels.AsSpan());
        var dst = MemoryMarshal.Cast<Color32, uint>(atlas.AsSpan());
        for (var row = 0; row < layer.Height; row++)
            BlendRow(src.Slice(row * layer.Width, layer.Width), dst.Slice((layer.Y + row) * atlasWidth + layer.X, layer.Width));
    }

    /// <summary>Blends one row of source pixels over the same number of destination pixels.</summary>
    public static void BlendRow(ReadOnlySpan<uint> src, Span<uint> dst)
    {
        ref var s = ref MemoryMarshal.GetReference(src);
        ref var d = ref MemoryMarshal.GetReference(dst);
        var n = (nuint)src.Length;
        nuint i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var alpha = Vector256.Create(AlphaBits);
            // Overlays are mostly empty: test 32 pixels at once and pass over them.
            for (; i + 32 <= n; i += 32)
            {
                var s0 = Vector256.LoadUnsafe(ref s, i);
                var s1 = Vector256.LoadUnsafe(ref s, i + 8);
                var s2 = Vector256.LoadUnsafe(ref s, i + 16);
                var s3 = Vector256.LoadUnsafe(ref s, i + 24);
                if (((s0 | s1 | s2 | s3) & alpha) == Vector256<uint>.Zero) continue;
                Blend8(s0, ref d, i, alpha);
                Blend8(s1, ref d, i + 8, alpha);
                Blend8(s2, ref d, i + 16, alpha);
                Blend8(s3, ref d, i + 24, alpha);
            }
            for (; i + 8 <= n; i += 8) Blend8(Vector256.LoadUnsafe(ref s, i), ref d, i, alpha);
        }
        for (; i < n; i++)
        {
            var sp = Unsafe.Add(ref s, i);
            if ((sp & AlphaBits) == 0) continue;
            ref var dp = ref Unsafe.Add(ref d, i);
            dp = Unsafe.BitCast<Color32, uint>(BlendPixel(Unsafe.BitCast<uint, Color32>(sp), Unsafe.BitCast<uint, Color32>(dp)));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Blend8(Vector256<uint> src, ref uint dst, nuint at, Vector256<uint> alpha)
    {
        var a = src & alpha;
        if (a == Vector256<uint>.Zero) return;
        if (a == alpha)
        {
            src.StoreUnsafe(ref dst, at);
            return;
        }
        var d = Vector256.LoadUnsafe(ref dst, at);
        (Avx2.IsSupported ? Mix8Avx2(src, d) : Mix8(src, d)).StoreUnsafe(ref dst, at);
    }

    // Eight pixels with mixed alpha on AVX2: each pair of pixels is zero-extended straight
    // from bytes to eight 32-bit lanes, mixed in single precision (separate multiply and
    // add, no fusing), and the four results are packed back with saturating packs, which
    // are exact since every value lies in 0..255.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Mix8Avx2(Vector256<uint> src, Vector256<uint> dst)
    {
        var t = Avx.Divide(Avx.ConvertToVector256Single(Avx2.ShiftRightLogical(src, 24).AsInt32()), Vector256.Create(255f));
        var sLo = src.GetLower().AsByte();
        var sHi = src.GetUpper().AsByte();
        var dLo = dst.GetLower().AsByte();
        var dHi = dst.GetUpper().AsByte();
        var r0 = MixPair(sLo, dLo, Avx2.PermuteVar8x32(t, Vector256.Create(0, 0, 0, 0, 1, 1, 1, 1)));
        var r1 = MixPair(Sse2.ShiftRightLogical128BitLane(sLo, 8), Sse2.ShiftRightLogical128BitLane(dLo, 8), Avx2.PermuteVar8x32(t, Vector256.Create(2, 2, 2, 2, 3, 3, 3, 3)));
        var r2 = MixPair(sHi, dHi, Avx2.PermuteVar8x32(t, Vector256.Create(4, 4, 4, 4, 5, 5, 5, 5)));
        var r3 = MixPair(Sse2.ShiftRightLogical128BitLane(sHi, 8), Sse2.ShiftRightLogical128BitLane(dHi, 8), Avx2.PermuteVar8x32(t, Vector256.Create(6, 6, 6, 6, 7, 7, 7, 7)));
        // The packs work per 128-bit half: the bytes come out as pixels 0 2 4 6 | 1 3 5 7.
        var words01 = Avx2.PackUnsignedSaturate(r0, r1).AsInt16();
        var words23 = Avx2.PackUnsignedSaturate(r2, r3).AsInt16();
        var bytes = Avx2.PackUnsignedSaturate(words01, words23).AsUInt32();
        return Avx2.PermuteVar8x32(bytes, Vector256.Create(0u, 4, 1, 5, 2, 6, 3, 7));
    }

    // Two pixels (the low eight bytes of each argument), four channels each.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> MixPair(Vector128<byte> src, Vector128<byte> dst, Vector256<float> t)
    {
        var s = Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(src));
        var d = Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(dst));
        return Avx.ConvertToVector256Int32WithTruncation(Avx.Add(Avx.Multiply(Avx.Subtract(s, d), t), d));
    }

    // Eight pixels with mixed alpha: every channel widened to single precision, two pixels
    // per vector. Lanes with alpha 0 or 255 come out exactly as the scalar rule gives them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Vector256<uint> Mix8(Vector256<uint> src, Vector256<uint> dst)
    {
        var t = Vector256.ConvertToSingle((src >> 24).AsInt32()) / Vector256.Create(255f);
        var (sLo, sHi) = Vector256.Widen(src.AsByte());
        var (dLo, dHi) = Vector256.Widen(dst.AsByte());
        var (s0, s1) = Vector256.Widen(sLo);
        var (s2, s3) = Vector256.Widen(sHi);
        var (d0, d1) = Vector256.Widen(dLo);
        var (d2, d3) = Vector256.Widen(dHi);
        var r0 = MixChannels(s0, d0, Vector256.Shuffle(t, Vector256.Create(0, 0, 0, 0, 1, 1, 1, 1)));
        var r1 = MixChannels(s1, d1, Vector256.Shuffle(t, Vector256.Create(2, 2, 2, 2, 3, 3, 3, 3)));
        var r2 = MixChannels(s2, d2, Vector256.Shuffle(t, Vector256.Create(4, 4, 4, 4, 5, 5, 5, 5)));
        var r3 = MixChannels(s3, d3, Vector256.Shuffle(t, Vector256.Create(6, 6, 6, 6, 7, 7, 7, 7)));
        return Vector256.Narrow(Vector256.Narrow(r0, r1), Vector256.Narrow(r2, r3)).AsUInt32();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> MixChannels(Vector256<uint> src, Vector256<uint> dst, Vector256<float> t)
    {
        var s = Vector256.ConvertToSingle(src.AsInt32());
        var d = Vector256.ConvertToSingle(dst.AsInt32());
        var product = Vector256.Multiply(s - d, t);
        return Vector256.ConvertToInt32(Vector256.Add(product, d)).AsUInt32();
    }
}
