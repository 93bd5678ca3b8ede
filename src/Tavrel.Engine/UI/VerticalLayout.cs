namespace Engine.UI;

/// <summary>
/// Stacks the object's active children top to bottom at full width, each at its own height
/// (or <see cref="ChildHeight"/>), with <see cref="Spacing"/> between them. A scroll view
/// reads <see cref="PreferredHeight"/> to size its content.
/// </summary>
public sealed class VerticalLayout : UiElement
{
    /// <summary>Gap between children in reference pixels.</summary>
    public float Spacing { get; set; } = 4;
    /// <summary>Margin around the children in reference pixels.</summary>
    public float Padding { get; set; } = 4;
    /// <summary>Height given to every child; 0 keeps each child's own height.</summary>
    public float ChildHeight { get; set; }

    /// <summary>The height the stacked children need, in reference pixels.</summary>
    public float PreferredHeight()
    {
        var y = Padding;
        var any = false;
        foreach (var child in SceneObject.Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            y += HeightOf(child.SceneObject.GetComponent<UiRect>()) + Spacing;
            any = true;
        }
        return (any ? y - Spacing : y) + Padding;
    }

    internal override void BeforeChildrenLayout(ScreenRect rect, float scale)
    {
        var y = Padding;
        foreach (var child in SceneObject.Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            var childRect = child.SceneObject.GetComponent<UiRect>() ?? child.SceneObject.AttachComponent(new UiRect());
            var h = HeightOf(childRect);
            childRect.AnchorMin = new(0, 0);
            childRect.AnchorMax = new(1, 0);
            childRect.OffsetMin = new(Padding, y);
            childRect.OffsetMax = new(-Padding, y + h);
            y += h + Spacing;
        }
    }

    private float HeightOf(UiRect? rect)
    {
        if (ChildHeight > 0) return ChildHeight;
        return rect == null ? 0 : MathF.Max(0, rect.OffsetMax.Y - rect.OffsetMin.Y);
    }
}
