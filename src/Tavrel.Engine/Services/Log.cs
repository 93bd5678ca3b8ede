namespace Engine.Services;

/// <summary>
/// The error log: every line goes to stderr, to the log file once <see cref="OpenFile"/> was
/// called, and to the observers (<see cref="Observe"/>: the window's notices). Everything it
/// prints passes two filters, here in one place: control characters and direction overrides
/// are escaped (<see cref="LogText.Escape"/>), so text from a file cannot steer the terminal
/// or split a line; and a flood of alike lines is folded into the first one and a count
/// (<see cref="RepeatWindow"/>). Tests capture every line, unfolded, with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    /// <summary>The size past which the log file is renamed to <c>NAME.1</c> and a new one started.</summary>
    public const long DefaultMaxFileBytes = 1024 * 1024;

    /// <summary>How many renamed log files are kept (<c>NAME.1</c>, <c>NAME.2</c>).</summary>
    public const int DefaultKeptFiles = 2;

    private static readonly object Gate = new();
    private static LogFile? s_file;
    private static readonly LogFolder Folder = new(TimeSpan.FromSeconds(5));
    private static readonly List<Action<LogEntry>> Observers = new();
    private static readonly Timer CloseTimer;
    // Captures flow with the execution context, so parallel tests each see their own lines
    // (and those of work they started on other threads).
    private static readonly AsyncLocal<List<List<string>>?> Captures = new();

    static Log()
    {
        // The timer prints the counts of folded lines once their window closes; it must not
        // carry the context of whichever caller made it first.
        using (ExecutionContext.SuppressFlow())
            CloseTimer = new Timer(_ => CloseDueWindows(), null, Timeout.Infinite, Timeout.Infinite);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushRepeats();
    }

    /// <summary>Whether lines are echoed to stderr (on by default).</summary>
    public static bool ToStderr { get; set; } = true;

    /// <summary>The log file in use, or null.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>How long after a line alike ones (same level, same text outside double quotes) are only counted.</summary>
    public static TimeSpan RepeatWindow
    {
        get { lock (Gate) return Folder.Window; }
        set { lock (Gate) Folder.Window = value; }
    }

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an informational line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>
    /// Calls <paramref name="observer"/> with every line printed from now on (folded and
    /// escaped, as printed) until the result is disposed. It is called on the thread that
    /// logs, under the log's lock: keep it short and do not log from it.
    /// </summary>
    public static IDisposable Observe(Action<LogEntry> observer)
    {
        lock (Gate) Observers.Add(observer);
        return new Subscription(observer);
    }

    /// <summary>Prints the counts of every folded line still held back (at exit, or before reading the log).</summary>
    public static void FlushRepeats()
    {
        lock (Gate) Print(CloseWindows(DateTime.Now, all: true));
    }

    private static void Write(LogLevel level, string message)
    {
        var text = LogText.Escape(message);
        lock (Gate)
        {
            if (Captures.Value is { } captures)
                foreach (var c in captures) c.Add(level == LogLevel.Error ? text : $"{Name(level)}: {text}");
            var output = new List<LogEntry>(1);
            Folder.Offer(level, text, DateTime.Now, output);
            Print(output);
            ScheduleClose();
        }
    }

    private static void Print(List<LogEntry> entries)
    {
        foreach (var entry in entries)
        {
            var line = $"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} {Name(entry.Level)}: {entry.Message}";
            if (ToStderr) Console.Error.WriteLine(line);
            try
            {
                s_file?.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk must not stop the program; stderr still has the line.
            }
            // A copy, so an observer may end its own subscription from the call.
            foreach (var observer in Observers.ToArray()) observer(entry);
        }
    }

    private static List<LogEntry> CloseWindows(DateTime now, bool all = false)
    {
        var output = new List<LogEntry>();
        Folder.Close(now, output, all);
        return output;
    }

    private static void CloseDueWindows()
    {
        lock (Gate)
        {
            Print(CloseWindows(DateTime.Now));
            ScheduleClose();
        }
    }

    private static void ScheduleClose()
    {
        if (Folder.NextClose is not { } next) return;
        var due = next - DateTime.Now;
        CloseTimer.Change(due < TimeSpan.Zero ? TimeSpan.Zero : due + TimeSpan.FromMilliseconds(1), Timeout.InfiniteTimeSpan);
    }

    private static string Name(LogLevel level) => level switch
    {
        LogLevel.Error => "error",
        LogLevel.Warning => "warning",
        _ => "info",
    };

    /// <summary>
    /// Appends every later line to a file (its folder is created when missing); past
    /// <paramref name="maxBytes"/> the file is renamed to <c>NAME.1</c> and a new one started,
    /// keeping <paramref name="kept"/> renamed files.
    /// </summary>
    public static void OpenFile(string path, long maxBytes = DefaultMaxFileBytes, int kept = DefaultKeptFiles)
    {
        lock (Gate)
        {
            try
            {
                s_file?.Dispose();
                s_file = LogFile.Open(path, maxBytes, kept);
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_file = null;
                FilePath = null;
                Console.Error.WriteLine($"warning: cannot open the log file {LogText.Escape(path)}: {LogText.Escape(e.Message)}");
            }
        }
    }

    /// <summary>Prints the counts of folded lines still held back, then stops writing to the log file.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            Print(CloseWindows(DateTime.Now, all: true));
            s_file?.Dispose();
            s_file = null;
            FilePath = null;
        }
    }

    /// <summary>
    /// Collects the lines written until the returned scope is disposed (errors as their plain
    /// message, other levels prefixed with "level: "), escaped but not folded.
    /// </summary>
    public static LogCapture Capture()
    {
        lock (Gate)
        {
            // A fresh list per capture keeps sibling contexts apart.
            var list = new List<List<string>>(Captures.Value ?? new List<List<string>>());
            Captures.Value = list;
            return new LogCapture(list, Gate);
        }
    }

    // Ends one observer's subscription.
    private sealed class Subscription(Action<LogEntry> observer) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) Observers.Remove(observer);
        }
    }
}
