namespace Tavrel;

/// <summary>Orders texture slots for the skin-atlas merge: lower merge order first.</summary>
public sealed class TextureMergeComparer : IComparer<AbstractTexture>
{
    /// <inheritdoc />
    public int Compare(AbstractTexture? x, AbstractTexture? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x == null) return -1;
        if (y == null) return 1;
        return x.MergeOrder.CompareTo(y.MergeOrder);
    }
}
