using Engine.UI;

namespace Tavrel.App.Tests.Window;

/// <summary>One control of the editor's map of visible controls: where it is and what it does.</summary>
/// <param name="Path">Object names from the canvas down, joined by "/".</param>
/// <param name="Components">Its components' type names (what a click on it does).</param>
/// <param name="Rect">Its rectangle on the window, in pixels from the top left.</param>
/// <param name="Visible">The part of it not scrolled or clipped away.</param>
internal sealed record UiControl(string Path, string[] Components, ScreenRect Rect, ScreenRect Visible, bool Interactable, string? Text)
{
    /// <summary>
    /// True when the control's whole height is in view (lists scroll up and down; a list's inner
    /// margin may trim a few pixels at the sides), so a click on its middle reaches it.
    /// </summary>
    public bool FullyVisible => Visible.Height >= Rect.Height - 0.5f && Rect.Height > 0 && Visible.Width >= Rect.Width * 0.9f;

    /// <summary>True when the path ends with the given names ("Helm/NextMesh").</summary>
    public bool EndsWith(string tail) => Path.EndsWith("/" + tail, StringComparison.Ordinal) || Path == tail;

    /// <summary>True when one of its components has this type name.</summary>
    public bool Has(string component) => Components.Contains(component);
}
