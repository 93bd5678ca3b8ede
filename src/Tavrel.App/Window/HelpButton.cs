using Engine.Scene;
using Engine.UI;

namespace Tavrel.App.Window;

/// <summary>The "?" button: a click shows or hides the help.</summary>
public sealed class HelpButton : Behaviour, IPointerClickHandler
{
    /// <summary>The help it shows and hides.</summary>
    public HelpPanel? help;

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click) => help?.Toggle();
}
