using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>Switches to the previous character on every click; the config manager decides what a lone character does.</summary>
public class PrevCharacterBtn : Behaviour, IPointerClickHandler
{
    /// <inheritdoc />
    public void OnPointerClick(PointerClick click) =>
        EditorActionQueue.RouteBehindKept(ClickName.Of(this), () => ConfigManager.Instance?.OnPrevCharacter());
}
