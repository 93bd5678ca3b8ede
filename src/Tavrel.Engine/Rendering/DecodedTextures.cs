namespace Engine.Rendering;

/// <summary>
/// Keeps the decoded pixels of textures that also hold their encoded bytes within a budget.
/// An editor visits many images over a session (every armour piece stepped through, every
/// draw of Randomise); holding all of them decoded grows memory without end, while the
/// look on screen needs only a few dozen. Each decode is noted here and each read of a
/// slot's current image marks it used; when the decoded images pass
/// <see cref="BudgetBytes"/>, those used longest ago let their pixels go (a later read
/// decodes them again from their bytes). Any thread may call it.
/// </summary>
public static class DecodedTextures
{
    /// <summary>The default budget: room for the images of a fully dressed look and their neighbours.</summary>
    public const long DefaultBudgetBytes = 128L * 1024 * 1024;

    private static readonly object Gate = new();
    private static readonly LinkedList<(Texture2D Texture, long Bytes)> Order = new();
    private static readonly Dictionary<Texture2D, LinkedListNode<(Texture2D Texture, long Bytes)>> Nodes = new(ReferenceEqualityComparer.Instance);
    private static long s_bytes;
    private static long s_budget = DefaultBudgetBytes;

    /// <summary>The most bytes of decoded pixels kept; lowering it lets go at once.</summary>
    public static long BudgetBytes
    {
        get { lock (Gate) return s_budget; }
        set
        {
            List<Texture2D> release;
            lock (Gate)
            {
                s_budget = Math.Max(0, value);
                release = OverBudget();
            }
            foreach (var t in release) t.ReleasePixels();
        }
    }

    /// <summary>Bytes of decoded pixels noted now (for figures and tests).</summary>
    public static long Bytes
    {
        get { lock (Gate) return s_bytes; }
    }

    /// <summary>Notes a texture just decoded, as the most recently used; lets the oldest go when over budget.</summary>
    public static void Add(Texture2D texture, long bytes)
    {
        List<Texture2D> release;
        lock (Gate)
        {
            if (Nodes.Remove(texture, out var old))
            {
                s_bytes -= old.Value.Bytes;
                Order.Remove(old);
            }
            Nodes[texture] = Order.AddLast((texture, bytes));
            s_bytes += bytes;
            release = OverBudget();
        }
        // Outside the gate: a release takes the texture's own lock, which a decode holds while it calls in here.
        foreach (var t in release) t.ReleasePixels();
    }

    /// <summary>Marks a texture as just used, so it is let go last.</summary>
    public static void Touch(Texture2D texture)
    {
        lock (Gate)
        {
            if (!Nodes.TryGetValue(texture, out var node)) return;
            Order.Remove(node);
            Order.AddLast(node);
        }
    }

    // Takes the oldest entries off until the rest fit (the newest always stays).
    private static List<Texture2D> OverBudget()
    {
        var release = new List<Texture2D>();
        while (s_bytes > s_budget && Order.First is { } oldest && oldest != Order.Last)
        {
            Order.RemoveFirst();
            Nodes.Remove(oldest.Value.Texture);
            s_bytes -= oldest.Value.Bytes;
            release.Add(oldest.Value.Texture);
        }
        return release;
    }
}
