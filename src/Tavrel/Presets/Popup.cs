using Engine.Scene;

namespace Tavrel;

/// <summary>Marks the scene object that is a pop-up panel; controls inside find it among their parents.</summary>
public class Popup : Behaviour
{
    /// <summary>Shows the panel when its own active flag is off, hides it otherwise.</summary>
    public void Toggle() => SceneObject.SetActive(!SceneObject.ActiveSelf);

    /// <summary>Shows the panel (it stays open when it already is).</summary>
    public void Open() => SceneObject.SetActive(true);

    /// <summary>Hides the panel.</summary>
    public void Close() => SceneObject.SetActive(false);
}
