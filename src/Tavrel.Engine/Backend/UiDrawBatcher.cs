using Engine.UI;

namespace Engine.Backend;

/// <summary>
/// Reorders a frame's UI draws so that draws with the same texture and clip run together.
/// Every texture change costs a draw call, which on a software rasteriser is dear, and a UI
/// alternates shapes and text all the time. A draw may move earlier only past draws it does
/// not overlap, so the picture is the same as drawing in order.
/// <para>
/// Queuing only notes the draw: the grouping is worked out when the draws are run, so a
/// frame whose draws are discarded (the kept UI picture serves it) pays nothing for it.
/// </para>
/// </summary>
internal sealed class UiDrawBatcher
{
    private readonly record struct Queued(uint Texture, ScreenRect? Clip, ScreenRect Bounds, Action Draw);

    private sealed class Batch(uint texture, ScreenRect? clip)
    {
        public readonly uint Texture = texture;
        public readonly ScreenRect? Clip = clip;
        public readonly List<int> Items = new();
        public ScreenRect Bounds;
    }

    private readonly List<Queued> _queued = new();
    private readonly List<Batch> _batches = new();
    private bool _planned;

    /// <summary>The number of batches the queued draws run in (each is about one draw call).</summary>
    public int BatchCount
    {
        get
        {
            Plan();
            return _batches.Count;
        }
    }

    /// <summary>The number of draws queued.</summary>
    public int Count => _queued.Count;

    /// <summary>The visible part of queued draw <paramref name="index"/> (as far as its bounds say).</summary>
    public ScreenRect BoundsOf(int index) => _queued[index].Bounds;

    /// <summary>Queues a draw covering <paramref name="bounds"/> with a texture under a clip.</summary>
    public void Add(uint texture, ScreenRect? clip, ScreenRect bounds, Action draw)
    {
        var visible = clip is { } c ? c.Intersect(bounds) : bounds;
        if (visible.Width <= 0 || visible.Height <= 0) return;
        _queued.Add(new Queued(texture, clip, visible, draw));
        _planned = false;
    }

    /// <summary>
    /// Runs every queued draw, batch by batch, setting each batch's clip; then forgets them.
    /// With <paramref name="keep"/> only the draws whose bounds it keeps run, in the same order.
    /// </summary>
    public void Flush(Action<ScreenRect?> setClip, Func<ScreenRect, bool>? keep = null)
    {
        Plan();
        ScreenRect? current = null;
        foreach (var batch in _batches)
        {
            if (keep != null && !keep(batch.Bounds)) continue;
            if (batch.Clip != current)
            {
                setClip(batch.Clip);
                current = batch.Clip;
            }
            foreach (var item in batch.Items)
                if (keep == null || keep(_queued[item].Bounds)) _queued[item].Draw();
        }
        if (current != null) setClip(null);
        Discard();
    }

    /// <summary>Forgets every queued draw without running it.</summary>
    public void Discard()
    {
        _queued.Clear();
        _batches.Clear();
        _planned = false;
    }

    // Each draw joins the first batch of its texture and clip at or after the last batch
    // holding a draw it overlaps, or starts a batch of its own at the end.
    private void Plan()
    {
        if (_planned) return;
        _planned = true;
        _batches.Clear();
        for (var index = 0; index < _queued.Count; index++)
        {
            var draw = _queued[index];
            var joined = false;
            for (var i = Math.Max(LastOverlapping(draw.Bounds), 0); i < _batches.Count; i++)
            {
                var batch = _batches[i];
                if (batch.Texture != draw.Texture || batch.Clip != draw.Clip) continue;
                batch.Items.Add(index);
                batch.Bounds = Union(batch.Bounds, draw.Bounds);
                joined = true;
                break;
            }
            if (joined) continue;
            var created = new Batch(draw.Texture, draw.Clip) { Bounds = draw.Bounds };
            created.Items.Add(index);
            _batches.Add(created);
        }
    }

    // The index of the last batch holding a draw that overlaps the bounds, or −1.
    private int LastOverlapping(ScreenRect bounds)
    {
        for (var i = _batches.Count - 1; i >= 0; i--)
        {
            var batch = _batches[i];
            if (!Overlaps(batch.Bounds, bounds)) continue;
            foreach (var item in batch.Items)
                if (Overlaps(_queued[item].Bounds, bounds)) return i;
        }
        return -1;
    }

    private static ScreenRect Union(ScreenRect a, ScreenRect b) => ScreenRect.FromCorners(
        System.Numerics.Vector2.Min(a.Min, b.Min), System.Numerics.Vector2.Max(a.Max, b.Max));

    private static bool Overlaps(ScreenRect a, ScreenRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
