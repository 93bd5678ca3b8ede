namespace Tavrel;

/// <summary>A look that is now on disk as a preset: saved, or just loaded. <see cref="Race"/> is the character's folder name.</summary>
public sealed class StoredLook(string race, SaveData look) : EventArgs
{
    /// <summary>The character the look belongs to.</summary>
    public string Race { get; } = race;

    /// <summary>The look as stored.</summary>
    public SaveData Look { get; } = look;
}
