using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>The button that closes the panel it sits in.</summary>
public class ClosePopup : Behaviour, IPointerClickHandler
{
    /// <summary>Its panel: the nearest <see cref="Popup"/> among its parents (itself included), found on wake-up.</summary>
    public Popup? popup;

    /// <inheritdoc />
    protected override void OnWake() => popup = GetComponentInParent<Popup>();

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click) => popup?.Close();
}
