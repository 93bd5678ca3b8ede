using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A behaviour that takes part in the UI: it is laid out by its object's <see cref="UiRect"/>,
/// drawn in hierarchy order (later siblings on top), and may take pointer and keyboard
/// input. Its object shows or hides with its active flag.
/// </summary>
public abstract class UiElement : Behaviour
{
    /// <summary>The object's layout rectangle (added on first use when missing).</summary>
    public UiRect Rect => GetComponent<UiRect>() ?? SceneObject.AttachComponent(new UiRect());

    /// <summary>Where the element was on screen at the last layout pass.</summary>
    public ScreenRect ScreenRect => Rect.ScreenRect;

    /// <summary>Whether the pointer finds this element (and so stops at it).</summary>
    protected internal virtual bool IsRaycastTarget => false;

    /// <summary>Draws the element into its rectangle.</summary>
    protected internal virtual void Draw(UiDrawContext context, ScreenRect rect) { }

    /// <summary>Whether the element also draws above its children, with <see cref="DrawOver"/>.</summary>
    protected internal virtual bool DrawsOverChildren => false;

    /// <summary>Draws what lies above the element's children (a scrollbar over a list).</summary>
    protected internal virtual void DrawOver(UiDrawContext context, ScreenRect rect) { }

    /// <summary>Whether a press on the object goes to <see cref="OnPress"/> and <see cref="OnRelease"/>.</summary>
    internal virtual bool HandlesPress => false;

    /// <summary>Whether a drag that began on the object or below it goes to <see cref="OnDrag"/>.</summary>
    internal virtual bool HandlesDrag => false;

    /// <summary>Whether the wheel over the object or below it goes to <see cref="OnScroll"/>.</summary>
    internal virtual bool HandlesScroll => false;

    /// <summary>Whether a press gives the element the keyboard.</summary>
    internal virtual bool Focusable => false;

    /// <summary>Whether the object's descendants are clipped to <see cref="ChildClip"/>.</summary>
    internal virtual bool ClipsChildren => false;

    /// <summary>The region the descendants are clipped to.</summary>
    internal virtual ScreenRect ChildClip(ScreenRect rect) => rect;

    /// <summary>Runs before the object's children are laid out (layout groups, scroll offsets).</summary>
    internal virtual void BeforeChildrenLayout(ScreenRect rect, float scale) { }

    internal virtual void OnPress(UiPointer pointer) { }
    internal virtual void OnRelease(UiPointer pointer) { }
    internal virtual void OnDrag(UiPointer pointer) { }
    internal virtual void OnDragEnd(UiPointer pointer) { }
    internal virtual void OnScroll(float amount) { }
    internal virtual void OnFocusKeys(InputSnapshot frame, UiSystem ui) { }
    internal virtual void OnFocusGained() { }
    internal virtual void OnFocusLost() { }
}
