using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.Tasks;

namespace Tavrel.Textures;

/// <summary>
/// Composes one atlas from a base and a list of layers in order, over one or more frames:
/// each <see cref="Blend"/> call applies the next layers (the first call copies the base in
/// first), so a merge can pause between calls exactly where it must.
/// <para>
/// A pixel that a later layer of the same compose paints fully opaque ends up as that
/// layer's pixel whatever lay under it, so the work under it is dead: the composer plans,
/// per atlas row, which parts of the base and of each layer are still seen at the end, and
/// only those are copied or blended. The finished atlas is therefore bit-identical to
/// copying the base and blending every layer in full; only the buffer seen between two
/// calls may still lack pixels that a later layer hides anyway.
/// </para>
/// <para>
/// The atlas is cut into bands of rows composed on all cores; within a band the layers are
/// applied in order. A band plans its rows the first time it runs. One composer serves
/// one compose at a time; <see cref="Begin"/> starts the next.
/// </para>
/// </summary>
internal sealed class AtlasComposer
{
    // Sixteen atlas rows per band: small enough to balance the cores, large enough that
    // one band's destination rows (64 KiB) stay in cache while every layer passes over them.
    private const int BandRows = 16;

    private readonly List<AtlasLayer> _layers = new();
    private readonly Action<int> _runBand;
    private Band[] _bands = Array.Empty<Band>();
    private Color32[] _atlas = Array.Empty<Color32>();
    private Color32[]? _base;
    private int _width;
    private int _rows;
    private int _next;
    private int _batchEnd;
    private bool _baseDone;

    /// <summary>Creates a composer; its planning buffers are kept and reused by later composes.</summary>
    public AtlasComposer() => _runBand = RunBand;

    /// <summary>Layers not yet blended.</summary>
    public int Remaining => _layers.Count - _next;

    /// <summary>
    /// Starts a compose into the first <paramref name="atlasRows"/> rows of
    /// <paramref name="atlas"/>: <paramref name="basePixels"/> (when given) is copied to the
    /// start of the atlas by the first <see cref="Blend"/>, then the layers follow in order.
    /// Every layer must <see cref="AtlasBlend.Fits"/> the atlas, and none of the arrays may
    /// change until the compose is done.
    /// </summary>
    public void Begin(Color32[] atlas, int atlasWidth, int atlasRows, Color32[]? basePixels, IEnumerable<AtlasLayer> layers)
    {
        _atlas = atlas;
        _width = atlasWidth;
        _rows = atlasRows;
        _base = basePixels;
        _layers.Clear();
        _layers.AddRange(layers);
        _next = 0;
        _baseDone = false;
        var bandCount = (atlasRows + BandRows - 1) / BandRows;
        if (_bands.Length < bandCount)
        {
            var grown = new Band[bandCount];
            _bands.CopyTo(grown, 0);
            for (var i = _bands.Length; i < bandCount; i++) grown[i] = new Band();
            _bands = grown;
        }
        for (var i = 0; i < bandCount; i++) _bands[i].Planned = false;
    }

    /// <summary>Copies the base in (on the first call) and blends the next <paramref name="count"/> layers.</summary>
    public void Blend(int count)
    {
        count = Math.Clamp(count, 0, Remaining);
        if (_baseDone && count == 0) return;
        _batchEnd = _next + count;
        ParallelBands.Shared.Run((_rows + BandRows - 1) / BandRows, _runBand);
        _baseDone = true;
        _next = _batchEnd;
    }

    private void RunBand(int band)
    {
        var plan = _bands[band];
        var firstRow = band * BandRows;
        var endRow = Math.Min(firstRow + BandRows, _rows);
        if (!plan.Planned) plan.Build(_layers, _width, firstRow, endRow);
        var dst = MemoryMarshal.Cast<Color32, uint>(_atlas.AsSpan());
        var entries = _layers.Count + 1;
        for (var row = firstRow; row < endRow; row++)
        {
            var at = (row - firstRow) * entries;
            var dstRow = dst.Slice(row * _width, _width);
            if (!_baseDone) CopyBase(plan.Parts(at + _layers.Count), dstRow, row);
            for (var i = _next; i < _batchEnd; i++)
            {
                var layer = _layers[i];
                var parts = plan.Parts(at + i);
                if (parts.Length == 0) continue;
                var srcRow = MemoryMarshal.Cast<Color32, uint>(layer.Pixels.AsSpan((row - layer.Y) * layer.Width, layer.Width));
                for (var k = 0; k < parts.Length; k += 2)
                    AtlasBlend.BlendRow(srcRow[(parts[k] - layer.X)..(parts[k + 1] - layer.X)], dstRow[parts[k]..parts[k + 1]]);
            }
        }
    }

    // Copies the parts of the base row that no layer hides; a base shorter than the atlas
    // leaves the rest of the row transparent.
    private void CopyBase(ReadOnlySpan<int> parts, Span<uint> dstRow, int row)
    {
        var basePixels = _base;
        if (basePixels == null) return;
        var src = MemoryMarshal.Cast<Color32, uint>(basePixels.AsSpan());
        var rowStart = row * _width;
        for (var k = 0; k < parts.Length; k += 2)
        {
            var (from, to) = (parts[k], parts[k + 1]);
            var have = Math.Clamp(src.Length - rowStart - from, 0, to - from);
            if (have > 0) src.Slice(rowStart + from, have).CopyTo(dstRow[from..]);
            dstRow[(from + have)..to].Clear();
        }
    }

    // One band's plan: for each of its rows and each layer (and the base, last), the parts
    // of the row, in atlas columns, that are still seen in the finished atlas.
    private sealed class Band
    {
        private int[] _bounds = new int[256];
        private int[] _entries = Array.Empty<int>();
        private int[] _covered = new int[64];
        private int[] _scratch = new int[64];
        private int[] _crossing = Array.Empty<int>();
        private int _used;

        public bool Planned;

        public ReadOnlySpan<int> Parts(int entry) => _bounds.AsSpan(_entries[2 * entry], _entries[2 * entry + 1]);

        public void Build(List<AtlasLayer> layers, int width, int firstRow, int endRow)
        {
            var all = CollectionsMarshal.AsSpan(layers);
            var entries = all.Length + 1;
            var needed = 2 * entries * (endRow - firstRow);
            if (_entries.Length < needed) _entries = new int[needed];
            Array.Clear(_entries, 0, needed);
            // Only the layers that reach into this band are looked at row by row, last first.
            if (_crossing.Length < all.Length) _crossing = new int[all.Length];
            var crossing = 0;
            for (var i = all.Length - 1; i >= 0; i--)
                if (all[i].Y < endRow && all[i].Y + all[i].Height > firstRow) _crossing[crossing++] = i;
            _used = 0;
            for (var row = firstRow; row < endRow; row++)
            {
                var at = (row - firstRow) * entries;
                var coveredLength = 0;
                // Each layer is seen where no later layer is opaque.
                for (var c = 0; c < crossing; c++)
                {
                    var i = _crossing[c];
                    ref readonly var layer = ref all[i];
                    if (row < layer.Y || row >= layer.Y + layer.Height) continue;
                    var start = _used;
                    var spans = layer.Spans;
                    if (spans == null)
                    {
                        AddVisible(layer.X, layer.X + layer.Width, coveredLength);
                    }
                    else
                    {
                        var visit = spans.Row(row - layer.Y);
                        if (visit.Length == 0) continue;
                        for (var k = 0; k < visit.Length; k += 2)
                            AddVisible(layer.X + visit[k], layer.X + visit[k + 1], coveredLength);
                        coveredLength = Cover(spans.OpaqueRow(row - layer.Y), layer.X, coveredLength);
                    }
                    _entries[2 * (at + i)] = start;
                    _entries[2 * (at + i) + 1] = _used - start;
                }
                var baseStart = _used;
                AddVisible(0, width, coveredLength);
                _entries[2 * (at + all.Length)] = baseStart;
                _entries[2 * (at + all.Length) + 1] = _used - baseStart;
            }
            Planned = true;
        }

        // Appends [from, to) minus the covered runs.
        private void AddVisible(int from, int to, int coveredLength)
        {
            var c = _covered;
            for (var k = 0; k < coveredLength && from < to; k += 2)
            {
                if (c[k + 1] <= from) continue;
                if (c[k] >= to) break;
                if (c[k] > from) Append(from, c[k]);
                from = Math.Max(from, c[k + 1]);
            }
            if (from < to) Append(from, to);
        }

        private void Append(int from, int to)
        {
            if (_used + 2 > _bounds.Length) Array.Resize(ref _bounds, _bounds.Length * 2);
            _bounds[_used++] = from;
            _bounds[_used++] = to;
        }

        // Merges a layer's opaque runs (in its own columns, shifted by x) into the covered
        // runs; both lists are ordered and disjoint. Returns the new covered length.
        private int Cover(ReadOnlySpan<int> opaque, int x, int coveredLength)
        {
            if (opaque.Length == 0) return coveredLength;
            var needed = coveredLength + opaque.Length;
            if (_scratch.Length < needed) _scratch = new int[Math.Max(needed, 2 * _scratch.Length)];
            var c = _covered;
            var o = _scratch;
            int a = 0, b = 0, n = 0;
            while (a < coveredLength || b < opaque.Length)
            {
                int from, to;
                if (b >= opaque.Length || (a < coveredLength && c[a] <= opaque[b] + x))
                {
                    (from, to) = (c[a], c[a + 1]);
                    a += 2;
                }
                else
                {
                    (from, to) = (opaque[b] + x, opaque[b + 1] + x);
                    b += 2;
                }
                if (n > 0 && from <= o[n - 1]) o[n - 1] = Math.Max(o[n - 1], to);
                else
                {
                    o[n++] = from;
                    o[n++] = to;
                }
            }
            (_covered, _scratch) = (_scratch, _covered);
            return n;
        }
    }
}
