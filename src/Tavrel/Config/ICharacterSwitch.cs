namespace Tavrel;

/// <summary>
/// What a preset load needs of the list of characters: to bring the character a preset was
/// saved on to the front, through the same switch the next and previous buttons make.
/// </summary>
public interface ICharacterSwitch
{
    /// <summary>True while a switch runs; the new character is not ready until it ends.</summary>
    bool IsSwitching { get; }

    /// <summary>True when the editor has a character with this folder name.</summary>
    bool HasCharacter(string race);

    /// <summary>Switches to that character; true when it is current or being switched to, false when it cannot be now.</summary>
    bool SwitchTo(string race);
}
