using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Where a UI object sits inside its parent, in reference pixels of a 1280×720 screen
/// (y down). Anchors are fractions of the parent (0,0 top left; 1,1 bottom right); the
/// rectangle runs from the <see cref="AnchorMin"/> point plus <see cref="OffsetMin"/> to
/// the <see cref="AnchorMax"/> point plus <see cref="OffsetMax"/>. Equal anchors give a
/// fixed-size box that keeps its place relative to that point when the window is resized;
/// spread anchors stretch with the parent. <see cref="Pivot"/> is the point of the box that
/// stays put when <see cref="Size"/> changes.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>The parent point the top-left corner hangs from, as fractions of the parent.</summary>
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;
    /// <summary>The parent point the bottom-right corner hangs from.</summary>
    public Vector2 AnchorMax { get; set; } = Vector2.One;
    /// <summary>Offset of the top-left corner from its anchor point.</summary>
    public Vector2 OffsetMin { get; set; } = Vector2.Zero;
    /// <summary>Offset of the bottom-right corner from its anchor point.</summary>
    public Vector2 OffsetMax { get; set; } = Vector2.Zero;
    /// <summary>The fixed point for resizing, as fractions of the box (0.5, 0.5 the middle).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The rectangle on screen in pixels, as of the last layout pass.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>Reference-to-screen scale of the canvas, as of the last layout pass.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>
    /// The size in reference pixels beyond the anchored span (for equal anchors: the size).
    /// Setting it keeps the pivot in place.
    /// </summary>
    public Vector2 Size
    {
        get => OffsetMax - OffsetMin;
        set
        {
            var pivotPoint = OffsetMin + (OffsetMax - OffsetMin) * Pivot;
            OffsetMin = pivotPoint - value * Pivot;
            OffsetMax = OffsetMin + value;
        }
    }

    /// <summary>Where the pivot sits relative to the anchors' pivot point, in reference pixels.</summary>
    public Vector2 Position
    {
        get => OffsetMin + Size * Pivot;
        set
        {
            var size = Size;
            OffsetMin = value - size * Pivot;
            OffsetMax = OffsetMin + size;
        }
    }

    /// <summary>Makes a fixed-size box: its pivot at <paramref name="position"/> from the parent's anchor point.</summary>
    public UiRect Place(Vector2 anchor, Vector2 pivotPoint, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivotPoint;
        OffsetMin = position - size * pivotPoint;
        OffsetMax = OffsetMin + size;
        return this;
    }

    /// <summary>Makes the box fill its parent with a margin on every side.</summary>
    public UiRect Stretch(float margin = 0) => Stretch(margin, margin, margin, margin);

    /// <summary>Makes the box fill its parent with margins left, top, right and bottom.</summary>
    public UiRect Stretch(float left, float top, float right, float bottom)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>The rectangle inside a parent rectangle, both in screen pixels, at a scale.</summary>
    public ScreenRect Resolve(ScreenRect parent, float scale)
    {
        var a0 = parent.Min + parent.Size * AnchorMin;
        var a1 = parent.Min + parent.Size * AnchorMax;
        var min = a0 + OffsetMin * scale;
        var max = a1 + OffsetMax * scale;
        return ScreenRect.FromCorners(min, Vector2.Max(min, max));
    }

    /// <summary>The layout rectangle of an object: its own, or all of the parent when it has none.</summary>
    internal static ScreenRect ResolveFor(SceneObject obj, ScreenRect parent, float scale)
    {
        var rect = obj.GetComponent<UiRect>();
        if (rect == null) return parent;
        var resolved = rect.Resolve(parent, scale);
        rect.ScreenRect = resolved;
        rect.Scale = scale;
        return resolved;
    }
}
