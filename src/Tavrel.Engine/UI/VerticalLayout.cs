namespace Engine.UI;

/// <summary>
/// Stacks the object's active children top to bottom at full width, each at its own height
/// (or <see cref="childHeight"/>), with <see cref="spacing"/> between them. A scroll view
/// reads <see cref="PreferredHeight"/> to size its content.
/// </summary>
public sealed class VerticalLayout : UiElement
{
    /// <summary>Gap between children in reference pixels.</summary>
    public float spacing = 4;
    /// <summary>Margin around the children in reference pixels.</summary>
    public float padding = 4;
    /// <summary>Height given to every child; 0 keeps each child's own height.</summary>
    public float childHeight;

    /// <summary>The height the stacked children need, in reference pixels.</summary>
    public float PreferredHeight()
    {
        var y = padding;
        var any = false;
        foreach (var child in SceneObject.Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            y += HeightOf(child.SceneObject.GetComponent<UiRect>()) + spacing;
            any = true;
        }
        return (any ? y - spacing : y) + padding;
    }

    internal override void BeforeChildrenLayout(ScreenRect rect, float scale)
    {
        var y = padding;
        foreach (var child in SceneObject.Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            var childRect = child.SceneObject.GetComponent<UiRect>() ?? child.SceneObject.AttachComponent(new UiRect());
            var h = HeightOf(childRect);
            childRect.anchorMin = new(0, 0);
            childRect.anchorMax = new(1, 0);
            childRect.offsetMin = new(padding, y);
            childRect.offsetMax = new(-padding, y + h);
            y += h + spacing;
        }
    }

    private float HeightOf(UiRect? rect)
    {
        if (childHeight > 0) return childHeight;
        return rect == null ? 0 : MathF.Max(0, rect.offsetMax.Y - rect.offsetMin.Y);
    }
}
