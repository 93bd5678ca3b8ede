namespace Engine.UI;

/// <summary>One element in draw order, with where it is, what clips it and its canvas scale.</summary>
internal readonly record struct UiDrawItem(UiElement Element, ScreenRect Rect, ScreenRect? Clip, float Scale)
{
    /// <summary>True when a point is on the element and inside its clip.</summary>
    public bool Hit(System.Numerics.Vector2 point) =>
        Rect.Contains(point) && (Clip is not { } c || c.Contains(point));
}
