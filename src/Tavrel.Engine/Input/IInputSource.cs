namespace Engine.Input;

/// <summary>
/// Where input comes from: the live window (<c>Backend.RaylibInputSource</c>) or a script
/// (<see cref="ScriptedInputSource"/>) that tests and recorded journeys drive frame by frame.
/// </summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> (already cleared) with what happened since the last poll.</summary>
    void Poll(InputSnapshot frame);

    /// <summary>The clipboard's text, or an empty string.</summary>
    string ReadClipboard();

    /// <summary>Puts text on the clipboard.</summary>
    void WriteClipboard(string text);
}
