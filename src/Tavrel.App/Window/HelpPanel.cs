using Engine.Scene;
using Engine.UI;

namespace Tavrel.App.Window;

/// <summary>
/// The help's root object: shows and hides it, and while it shows, Escape closes it (instead
/// of closing the window).
/// </summary>
public sealed class HelpPanel : Behaviour
{
    /// <summary>True while the help shows.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Shows the help.</summary>
    public void Show() => SceneObject.SetActive(true);

    /// <summary>Hides the help.</summary>
    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Shows the help when hidden, hides it otherwise.</summary>
    public void Toggle() => SceneObject.SetActive(!SceneObject.ActiveSelf);

    /// <inheritdoc />
    protected override void OnEnabled() => SceneObject.World?.GetOrAddSystem<UiSystem>().CloseOnEscape(Hide);

    /// <inheritdoc />
    protected override void OnDisabled() => SceneObject.World?.GetSystem<UiSystem>()?.StopClosingOnEscape(Hide);
}
