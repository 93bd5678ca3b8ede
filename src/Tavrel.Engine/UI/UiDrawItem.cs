namespace Engine.UI;

/// <summary>One element in draw order, with where it is, what clips it and its canvas scale.</summary>
/// <param name="Over">True for the pass an element draws above its children (a scrollbar).</param>
internal readonly record struct UiDrawItem(UiElement Element, ScreenRect Rect, ScreenRect? Clip, float Scale, bool Over = false)
{
    /// <summary>True when a point is on the element and inside its clip.</summary>
    public bool Hit(System.Numerics.Vector2 point) =>
        Rect.Contains(point) && (Clip is not { } c || c.Contains(point));
}
