namespace Engine.UI;

/// <summary>
/// A component that wants clicks on its UI object. A click (press and release on the same
/// object) is delivered to every enabled component of the object that implements this, in
/// component order, whether or not a <see cref="Button"/> there is interactable: handlers
/// that care test the flag themselves.
/// </summary>
public interface IPointerClickHandler
{
    /// <summary>Called once per click on the object.</summary>
    void OnPointerClick(PointerClick click);
}
