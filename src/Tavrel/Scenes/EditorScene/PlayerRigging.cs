using Engine.Scene;

namespace Tavrel;

/// <summary>
/// Equips every character the config manager shows with the movement controllers
/// (<see cref="EditorPlayerSetup.Equip"/>), at the moment it becomes the current one.
/// </summary>
public sealed class PlayerRigging : Behaviour
{
    // At wake-up, not at start: every manager has registered itself by then, and no
    // character change can slip by before this behaviour's first frame.
    /// <inheritdoc />
    protected override void OnWake()
    {
        if (ConfigManager.Instance is { } manager) manager.OnChangeCharacter += EquipCurrent;
    }

    private void EquipCurrent(object? sender, EventArgs e)
    {
        if (ConfigManager.Instance?.Config?.GetCharacter() is { } character) EditorPlayerSetup.Equip(character);
    }
}
