namespace Engine.UI;

/// <summary>
/// The order Tab walks through the controls in: the order they are laid out and drawn in
/// (canvases by sort order, then the hierarchy, so a panel's controls follow one another),
/// keeping only those a person could click now. A control covered by a panel above it is
/// passed over; one scrolled out of its list still counts, and is scrolled into view when it
/// gets the focus.
/// </summary>
internal static class FocusOrder
{
    /// <summary>Whether an element takes the focus at all: an enabled button, drop-down or text field.</summary>
    public static bool IsStop(UiElement element) => element switch
    {
        Button b => b.Interactable,
        Dropdown d => d.Interactable,
        InputField f => f.Interactable,
        _ => false,
    };

    /// <summary>The controls that take the focus now, in Tab order.</summary>
    public static List<UiElement> Stops(IReadOnlyList<UiDrawItem> items, Func<System.Numerics.Vector2, UiElement?> hitTest)
    {
        var stops = new List<UiElement>();
        foreach (var item in items)
        {
            if (item.Over || !IsStop(item.Element) || item.Rect.Width <= 0 || item.Rect.Height <= 0) continue;
            var visible = item.Clip is { } clip ? item.Rect.Intersect(clip) : item.Rect;
            // Reachable where a click at its middle would land on it, or inside a list that is.
            var reachable = visible.Width > 0 && visible.Height > 0
                ? Reaches(hitTest(visible.Center), item.Element)
                : ScrollerOf(item.Element) is { } list && Reaches(hitTest(list.ScreenRect.Center), list);
            if (reachable) stops.Add(item.Element);
        }
        return stops;
    }

    /// <summary>Scrolls the lists around an element so that all of it shows.</summary>
    public static void ScrollIntoView(UiElement element)
    {
        var rect = element.ScreenRect;
        for (var list = ScrollerOf(element); list != null; list = ScrollerOf(list))
        {
            var view = list.ScreenRect.Inset(list.Padding * list.Rect.Scale);
            var scale = MathF.Max(0.01f, list.Rect.Scale);
            if (rect.Y < view.Y) list.ScrollOffset -= (view.Y - rect.Y) / scale;
            else if (rect.Bottom > view.Bottom) list.ScrollOffset += (rect.Bottom - view.Bottom) / scale;
        }
    }

    // True when a hit lands on the element's object or below it.
    private static bool Reaches(UiElement? hit, UiElement element)
    {
        for (var obj = hit?.SceneObject; obj != null; obj = obj.Transform.Parent?.SceneObject)
            if (obj == element.SceneObject) return true;
        return false;
    }

    private static ScrollView? ScrollerOf(UiElement element)
    {
        for (var obj = element.SceneObject.Transform.Parent?.SceneObject; obj != null; obj = obj.Transform.Parent?.SceneObject)
            if (obj.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } list) return list;
        return null;
    }
}
