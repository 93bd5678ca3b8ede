using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>Switches to the next character on every click; the config manager decides what a lone character does.</summary>
public class NextCharacterBtn : Behaviour, IPointerClickHandler
{
    /// <inheritdoc />
    public void OnPointerClick(PointerClick click) =>
        EditorActionQueue.RouteBehindKept(ClickName.Of(this), () => ConfigManager.Instance?.OnNextCharacter());
}
