using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Engine.Rendering;

namespace Tavrel.Textures;

/// <summary>
/// Where a layer has any non-transparent pixel: per row, the spans [start, end) that the
/// blend has to visit, and the runs [start, end) where every pixel is opaque, which hide
/// whatever earlier layers put under them. Overlays are mostly transparent, and a slot's
/// pixel arrays never change once read, so the index is built once per array and lets
/// every later merge pass over the empty and the hidden parts of the atlas without
/// reading them.
/// </summary>
internal sealed class LayerSpans
{
    // Transparent gaps shorter than this stay inside a span: scanning them costs less
    // than starting another span.
    private const int MinGap = 64;

    // Opaque runs shorter than this are not worth hiding anything behind.
    private const int MinOpaqueRun = 16;

    private const uint AlphaBits = 0xFF000000u;

    private static readonly ConditionalWeakTable<Color32[], LayerSpans> Built = new();

    private readonly int[] _rowFirst;
    private readonly int[] _bounds;

    private readonly int[] _opaqueFirst;
    private readonly int[] _opaque;

    private LayerSpans(int[] rowFirst, int[] bounds, int[] opaqueFirst, int[] opaque)
    {
        _rowFirst = rowFirst;
        _bounds = bounds;
        _opaqueFirst = opaqueFirst;
        _opaque = opaque;
    }

    /// <summary>
    /// The index of a pixel array that will not change any more (a slot's cached pixels),
    /// built on first use and kept as long as the array lives.
    /// </summary>
    public static LayerSpans Of(Color32[] pixels, int width) => Built.GetValue(pixels, p => Build(p, width));

    /// <summary>Builds the index of <paramref name="pixels"/>, rows of <paramref name="width"/> pixels.</summary>
    public static LayerSpans Build(Color32[] pixels, int width)
    {
        var rows = width > 0 ? pixels.Length / width : 0;
        var rowFirst = new int[rows + 1];
        var opaqueFirst = new int[rows + 1];
        var bounds = new List<int>();
        var opaque = new List<int>();
        var alpha = MemoryMarshal.Cast<Color32, uint>(pixels.AsSpan());
        for (var r = 0; r < rows; r++)
        {
            rowFirst[r] = bounds.Count;
            opaqueFirst[r] = opaque.Count;
            var row = alpha.Slice(r * width, width);
            AddRowSpans(row, bounds);
            for (var k = rowFirst[r]; k < bounds.Count; k += 2) AddOpaqueRuns(row, bounds[k], bounds[k + 1], opaque);
        }
        rowFirst[rows] = bounds.Count;
        opaqueFirst[rows] = opaque.Count;
        return new LayerSpans(rowFirst, bounds.ToArray(), opaqueFirst, opaque.ToArray());
    }

    /// <summary>The spans of row <paramref name="row"/> as (start, end) pairs, flattened.</summary>
    public ReadOnlySpan<int> Row(int row) => _bounds.AsSpan(_rowFirst[row], _rowFirst[row + 1] - _rowFirst[row]);

    /// <summary>The fully opaque runs of row <paramref name="row"/> as (start, end) pairs, flattened, in order.</summary>
    public ReadOnlySpan<int> OpaqueRow(int row) => _opaque.AsSpan(_opaqueFirst[row], _opaqueFirst[row + 1] - _opaqueFirst[row]);

    // Appends the runs of at least MinOpaqueRun opaque pixels within [from, to) of a row.
    private static void AddOpaqueRuns(ReadOnlySpan<uint> row, int from, int to, List<int> runs)
    {
        var alpha = Vector256.Create(AlphaBits);
        var start = -1;
        var i = from;
        while (i < to)
        {
            if (i + 8 <= to)
            {
                var a = Vector256.Create(row.Slice(i, 8)) & alpha;
                if (a == alpha)
                {
                    if (start < 0) start = i;
                    i += 8;
                    continue;
                }
            }
            var end = Math.Min(i + 8, to);
            for (; i < end; i++)
            {
                if ((row[i] & AlphaBits) == AlphaBits)
                {
                    if (start < 0) start = i;
                    continue;
                }
                if (start >= 0 && i - start >= MinOpaqueRun)
                {
                    runs.Add(start);
                    runs.Add(i);
                }
                start = -1;
            }
        }
        if (start < 0 || to - start < MinOpaqueRun) return;
        runs.Add(start);
        runs.Add(to);
    }

    private static void AddRowSpans(ReadOnlySpan<uint> row, List<int> bounds)
    {
        var alpha = Vector256.Create(AlphaBits);
        int start = -1, lastVisible = -1;
        var i = 0;
        while (i < row.Length)
        {
            if (i + 8 <= row.Length)
            {
                var a = Vector256.Create(row.Slice(i, 8)) & alpha;
                // Eight transparent pixels at once: the common case in overlays.
                if (a == Vector256<uint>.Zero)
                {
                    i += 8;
                    continue;
                }
                // Eight visible ones: the span reaches on by the whole block.
                if (Vector256.Equals(a, Vector256<uint>.Zero) == Vector256<uint>.Zero)
                {
                    if (start < 0) start = i;
                    else if (i - lastVisible > MinGap)
                    {
                        bounds.Add(start);
                        bounds.Add(lastVisible + 1);
                        start = i;
                    }
                    lastVisible = i + 7;
                    i += 8;
                    continue;
                }
            }
            var end = Math.Min(i + 8, row.Length);
            for (; i < end; i++)
            {
                if ((row[i] & AlphaBits) == 0) continue;
                if (start < 0) start = i;
                else if (i - lastVisible > MinGap)
                {
                    bounds.Add(start);
                    bounds.Add(lastVisible + 1);
                    start = i;
                }
                lastVisible = i;
            }
        }
        if (start < 0) return;
        bounds.Add(start);
        bounds.Add(lastVisible + 1);
    }
}
