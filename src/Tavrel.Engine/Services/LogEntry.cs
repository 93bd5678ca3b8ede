namespace Engine.Services;

/// <summary>
/// One line as the log printed it, handed to the observers: its text is already escaped,
/// and a line that stands for repeated ones carries their count.
/// </summary>
/// <param name="Time">When the line was printed.</param>
/// <param name="Level">How serious it is.</param>
/// <param name="Message">The text after the level, as printed.</param>
/// <param name="Key">What repeats of this line have in common (its text with quoted names left out), so that a summary can be matched to the line it counts.</param>
/// <param name="Repeats">0 for a line as written; for a summary, how many more lines like it were held back.</param>
public sealed record LogEntry(DateTime Time, LogLevel Level, string Message, string Key, int Repeats);
