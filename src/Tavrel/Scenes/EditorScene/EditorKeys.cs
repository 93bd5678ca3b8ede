using Engine.Input;
using Engine.Scene;

namespace Tavrel;

/// <summary>
/// The editor's keyboard shortcuts for the preset panels: Ctrl+S opens the save panel and
/// Ctrl+O the load panel, each through its toggle button's own open path, closing the other
/// panel (the two share one place on screen). Keys typed into a text field never reach it.
/// </summary>
public sealed class EditorKeys : Behaviour
{
    /// <summary>The save panel's toggle button (scene data).</summary>
    public TogglePopup? saveToggle;

    /// <summary>The load panel's toggle button (scene data).</summary>
    public TogglePopup? loadToggle;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!Input.KeyHeld(Key.LeftControl) && !Input.KeyHeld(Key.RightControl)) return;
        if (Input.KeyWentDown(Key.S)) Show(saveToggle, loadToggle);
        else if (Input.KeyWentDown(Key.O)) Show(loadToggle, saveToggle);
    }

    private static void Show(TogglePopup? toggle, TogglePopup? other)
    {
        other?.popup?.Close();
        toggle?.Open();
    }
}
