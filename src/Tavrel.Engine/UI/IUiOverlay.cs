using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A pop-up drawn above every canvas that takes the pointer first while it is open (a
/// drop-down's list). A press outside it closes it and is used up.
/// </summary>
internal interface IUiOverlay
{
    /// <summary>True when the point is on the pop-up.</summary>
    bool Contains(Vector2 point);
    /// <summary>The pointer went down on the pop-up.</summary>
    void Press(Vector2 point);
    /// <summary>The pointer went up; <paramref name="onOverlay"/> tells whether it was still on the pop-up.</summary>
    void Release(Vector2 point, bool onOverlay);
    /// <summary>The wheel turned over the pop-up.</summary>
    void Scroll(float amount);
    /// <summary>Draws the pop-up.</summary>
    void Draw(UiDrawContext context);
    /// <summary>Closes the pop-up without a choice.</summary>
    void Dismiss();
    /// <summary>False once the pop-up's owner is gone or hidden.</summary>
    bool IsAlive { get; }
}
