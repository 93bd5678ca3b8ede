using Engine.UI;

namespace Engine.Backend;

/// <summary>
/// Reorders a frame's UI draws so that draws with the same texture and clip run together.
/// Every texture change costs a draw call, which on a software rasteriser is dear, and a UI
/// alternates shapes and text all the time. A draw may move earlier only past draws it does
/// not overlap, so the picture is the same as drawing in order.
/// </summary>
internal sealed class UiDrawBatcher
{
    private sealed class Batch(uint texture, ScreenRect? clip)
    {
        public readonly uint Texture = texture;
        public readonly ScreenRect? Clip = clip;
        public readonly List<(ScreenRect Bounds, Action Draw)> Items = new();
        public ScreenRect Bounds;
    }

    private readonly List<Batch> _batches = new();

    /// <summary>The number of batches queued (each is about one draw call).</summary>
    public int BatchCount => _batches.Count;

    /// <summary>The smallest rectangle holding every queued draw (as far as its bounds say), or null when none is queued.</summary>
    public ScreenRect? Covered { get; private set; }

    /// <summary>Queues a draw covering <paramref name="bounds"/> with a texture under a clip.</summary>
    public void Add(uint texture, ScreenRect? clip, ScreenRect bounds, Action draw)
    {
        var visible = clip is { } c ? c.Intersect(bounds) : bounds;
        if (visible.Width <= 0 || visible.Height <= 0) return;
        Covered = Covered is { } covered ? Union(covered, visible) : visible;
        var first = LastOverlapping(visible);
        for (var i = Math.Max(first, 0); i < _batches.Count; i++)
        {
            var batch = _batches[i];
            if (batch.Texture != texture || batch.Clip != clip) continue;
            Append(batch, visible, draw);
            return;
        }
        var created = new Batch(texture, clip) { Bounds = visible };
        created.Items.Add((visible, draw));
        _batches.Add(created);
    }

    /// <summary>Runs every queued draw, batch by batch, setting each batch's clip; then forgets them.</summary>
    public void Flush(Action<ScreenRect?> setClip)
    {
        ScreenRect? current = null;
        foreach (var batch in _batches)
        {
            if (batch.Clip != current)
            {
                setClip(batch.Clip);
                current = batch.Clip;
            }
            foreach (var item in batch.Items) item.Draw();
        }
        if (current != null) setClip(null);
        Discard();
    }

    /// <summary>Forgets every queued draw without running it.</summary>
    public void Discard()
    {
        _batches.Clear();
        Covered = null;
    }

    // The index of the last batch holding a draw that overlaps the bounds, or −1.
    private int LastOverlapping(ScreenRect bounds)
    {
        for (var i = _batches.Count - 1; i >= 0; i--)
        {
            var batch = _batches[i];
            if (!Overlaps(batch.Bounds, bounds)) continue;
            foreach (var item in batch.Items)
                if (Overlaps(item.Bounds, bounds)) return i;
        }
        return -1;
    }

    private static void Append(Batch batch, ScreenRect bounds, Action draw)
    {
        batch.Items.Add((bounds, draw));
        batch.Bounds = Union(batch.Bounds, bounds);
    }

    private static ScreenRect Union(ScreenRect a, ScreenRect b) => ScreenRect.FromCorners(
        System.Numerics.Vector2.Min(a.Min, b.Min), System.Numerics.Vector2.Max(a.Max, b.Max));

    private static bool Overlaps(ScreenRect a, ScreenRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
