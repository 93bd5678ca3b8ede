namespace Engine.UI;

/// <summary>
/// A component that holds work the user would lose by quitting now. <see cref="QuitGuard"/>
/// asks every one in the world before the program ends.
/// </summary>
public interface IUnsavedWork
{
    /// <summary>Null when nothing would be lost; otherwise what, as a sentence ("The look has changed since it was last saved.").</summary>
    string? UnsavedWork { get; }
}
