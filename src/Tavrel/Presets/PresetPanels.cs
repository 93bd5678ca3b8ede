using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The two preset panels together: one open at a time (opening one closes the other), the
/// save panel's name box empty and focused whenever it opens, Enter in the open save panel
/// saves, and Escape closes an open panel rather than the program. <see cref="OpenSavePanel"/>
/// and <see cref="OpenLoadPanel"/> are what keyboard shortcuts call.
/// </summary>
public class PresetPanels : Behaviour
{
    /// <summary>The save panel (scene data).</summary>
    public Popup? savePanel;

    /// <summary>The load panel (scene data).</summary>
    public Popup? loadPanel;

    /// <summary>The save panel's name box (scene data).</summary>
    public InputField? nameInput;

    /// <summary>The load panel's box for a new name (scene data; optional).</summary>
    public InputField? renameInput;

    /// <summary>The save panel's Save button (scene data).</summary>
    public SaveBtn? saveBtn;

    private bool _saveWasOpen;
    private bool _loadWasOpen;

    /// <summary>The preset panels of the current world, or null.</summary>
    public static PresetPanels? Current => World.Current?.FindAll<PresetPanels>().FirstOrDefault();

    /// <summary>True while either panel is open.</summary>
    public bool AnyOpen => IsOpen(savePanel) || IsOpen(loadPanel);

    /// <summary>Opens the save panel (closing the load panel) with an empty, focused name box.</summary>
    public void OpenSavePanel() => Open(savePanel, loadPanel);

    /// <summary>Opens the load panel (closing the save panel).</summary>
    public void OpenLoadPanel() => Open(loadPanel, savePanel);

    private void Open(Popup? panel, Popup? other)
    {
        if (panel == null) return;
        other?.Close();
        panel.SceneObject.SetActive(true);
        Follow();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        Follow();
        var ui = SceneObject.World?.GetSystem<UiSystem>();
        var keys = SceneObject.World?.GetSystem<InputSystem>()?.Frame.KeysDown;
        // A question's keys are its own; a panel reacts only to keys no question took.
        if (keys == null || ui is { KeysHeldByQuestion: true } || QuestionDialog.Open != null || !AnyOpen) return;
        if (keys.Contains(Key.Escape))
        {
            savePanel?.Close();
            loadPanel?.Close();
            QuitGuard.UseEscape();
            Follow();
            return;
        }
        if (IsOpen(savePanel) && (keys.Contains(Key.Enter) || keys.Contains(Key.KeypadEnter))) saveBtn?.Save();
    }

    // Notices a panel that opened (by its toggle too): the other one closes, and the boxes start empty.
    private void Follow()
    {
        var saveOpen = IsOpen(savePanel);
        var loadOpen = IsOpen(loadPanel);
        if (saveOpen && !_saveWasOpen)
        {
            if (loadOpen) loadPanel!.Close();
            loadOpen = false;
            if (nameInput != null)
            {
                nameInput.Text = "";
                nameInput.Focus();
            }
        }
        else if (loadOpen && !_loadWasOpen)
        {
            if (saveOpen) savePanel!.Close();
            saveOpen = false;
            if (renameInput != null) renameInput.Text = "";
        }
        _saveWasOpen = saveOpen;
        _loadWasOpen = loadOpen;
    }

    private static bool IsOpen(Popup? panel) => panel != null && panel.SceneObject.ActiveSelf;
}
