namespace Tavrel;

/// <summary>
/// The words of the toasts and questions about presets, in one place so the panel, the save
/// manager and their tests agree. Reasons are the short sentence ends <see cref="PresetName"/>
/// gives ("it holds the character /").
/// </summary>
public static class PresetMessages
{
    /// <summary>After a save was written.</summary>
    public static string Saved(string name) => $"Saved \"{name}\".";

    /// <summary>A save refused before it began (the name, a read-only folder), and why.</summary>
    public static string CannotSave(string name, string reason) =>
        name.Trim().Length == 0 ? "Cannot save: the name is empty; type one first." : $"Cannot save as \"{name}\": {reason}.";

    /// <summary>A save that failed on the way, and why.</summary>
    public static string NotSaved(string name, string reason) => $"Could not save \"{name}\": {reason}.";

    /// <summary>After a load was restored onto the character.</summary>
    public static string Loaded(string name) => $"Loaded \"{name}\".";

    /// <summary>After a load whose stored pictures could not be used, so the look was composed from its choices.</summary>
    public static string LoadedAfresh(string name, string why) => $"Loaded \"{name}\" from its choices; its stored pictures were not used: {why}.";

    /// <summary>A load refused or failed, and why.</summary>
    public static string NotLoaded(string name, string reason) => $"Could not load \"{name}\": {reason}.";

    /// <summary>The question before a save over a stored preset.</summary>
    public static string OverwriteQuestion(string name) => $"A preset named \"{name}\" exists. Overwrite it with the look on screen?";

    /// <summary>After the overwrite question was answered Cancel.</summary>
    public static string KeptAsItWas(string name) => $"Not saved: \"{name}\" is kept as it was.";

    /// <summary>The question before a preset is removed.</summary>
    public static string DeleteQuestion(string name) => $"Delete the preset \"{name}\"? Its record and pictures are removed from the disk.";

    /// <summary>After a removal.</summary>
    public static string Deleted(string name) => $"Deleted \"{name}\".";

    /// <summary>A removal that failed, and why.</summary>
    public static string NotDeleted(string name, string reason) => $"Could not delete \"{name}\": {reason}.";

    /// <summary>After a renaming.</summary>
    public static string Renamed(string from, string to) => $"Renamed \"{from}\" to \"{to}\".";

    /// <summary>A renaming refused or failed, and why.</summary>
    public static string NotRenamed(string from, string to, string reason) =>
        to.Trim().Length == 0 ? $"Cannot rename \"{from}\": the new name is empty; type one first." : $"Cannot rename \"{from}\" to \"{to}\": {reason}.";

    /// <summary>What quitting now would lose.</summary>
    public const string UnsavedLook = "The look on screen has changed since it was last saved or loaded.";
}
