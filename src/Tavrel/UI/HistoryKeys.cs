using Engine.Input;
using Engine.Scene;

namespace Tavrel;

/// <summary>
/// The undo keys: Ctrl+Z goes back a step, Ctrl+Shift+Z and Ctrl+Y forward. While a text
/// box has the keyboard they are its own.
/// </summary>
public class HistoryKeys : Behaviour
{
    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (LookHistory.Instance is not { } history) return;
        if (!Input.KeyHeld(Key.LeftControl) && !Input.KeyHeld(Key.RightControl)) return;
        var shift = Input.KeyHeld(Key.LeftShift) || Input.KeyHeld(Key.RightShift);
        if (Input.KeyWentDown(Key.Z))
        {
            if (shift) history.Redo();
            else history.Undo();
        }
        else if (Input.KeyWentDown(Key.Y)) history.Redo();
    }
}
