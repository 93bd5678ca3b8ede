using System.Globalization;
using System.Text.RegularExpressions;

namespace Engine.Services;

/// <summary>
/// Folds a flood of alike lines into one: the first line of a kind is printed at once; lines
/// of the same level and the same text outside their quotes that follow within
/// <see cref="Window"/> are only counted, and when the window closes one line says how many
/// there were. A missing bundle makes every texture in it fail with the same words and a
/// different name in the quotes; hundreds of those say nothing the first one did not.
/// </summary>
internal sealed partial class LogFolder(TimeSpan window)
{
    private readonly Dictionary<(LogLevel, string), Run> _runs = new();

    /// <summary>How long after a printed line alike ones are held back and counted.</summary>
    public TimeSpan Window { get; set; } = window;

    /// <summary>When the earliest open window closes, or null when none is open.</summary>
    public DateTime? NextClose => _runs.Count == 0 ? null : _runs.Values.Min(r => r.Until);

    /// <summary>
    /// Takes a line written at <paramref name="now"/>; adds to <paramref name="output"/> the
    /// summaries of windows closed by then and the line itself unless it is held back.
    /// </summary>
    public void Offer(LogLevel level, string message, DateTime now, List<LogEntry> output)
    {
        Close(now, output);
        var key = KeyOf(message);
        if (_runs.TryGetValue((level, key), out var run))
        {
            run.Held++;
            run.AllSame &= message == run.First;
            run.Last = message;
            return;
        }
        _runs[(level, key)] = new Run(level, key, message, now + Window);
        output.Add(new LogEntry(now, level, message, key, 0));
    }

    /// <summary>
    /// Closes every window that ends at or before <paramref name="now"/> (with
    /// <paramref name="all"/>, every window), adding their summaries to <paramref name="output"/>.
    /// </summary>
    public void Close(DateTime now, List<LogEntry> output, bool all = false)
    {
        if (_runs.Count == 0) return;
        foreach (var run in _runs.Values.Where(r => all || r.Until <= now).OrderBy(r => r.Until).ToList())
        {
            _runs.Remove((run.Level, run.Key));
            if (run.Held == 0) continue;
            // One held line unlike the first is printed as it was; otherwise they become a count.
            if (run.Held == 1 && !run.AllSame) output.Add(new LogEntry(now, run.Level, run.Last, run.Key, 0));
            else output.Add(new LogEntry(now, run.Level, Summary(run), run.Key, run.Held));
        }
    }

    /// <summary>The part alike lines share: the text with whatever stands in double quotes left out.</summary>
    public static string KeyOf(string message) => Quoted().Replace(message, "\"…\"");

    private static string Summary(Run run) => run.AllSame
        ? string.Format(CultureInfo.InvariantCulture, "{0} … (repeated {1} more {2})", run.First, run.Held, run.Held == 1 ? "time" : "times")
        : string.Format(CultureInfo.InvariantCulture, "{0} … (repeated {1} more times with other names)", run.Key, run.Held);

    [GeneratedRegex("\"[^\"]*\"")]
    private static partial Regex Quoted();

    // One open window: the line that opened it and what was held back since.
    private sealed class Run(LogLevel level, string key, string first, DateTime until)
    {
        public LogLevel Level { get; } = level;
        public string Key { get; } = key;
        public string First { get; } = first;
        public DateTime Until { get; } = until;
        public string Last { get; set; } = first;
        public int Held { get; set; }
        public bool AllSame { get; set; } = true;
    }
}
