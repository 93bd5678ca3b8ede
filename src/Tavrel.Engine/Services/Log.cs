namespace Engine.Services;

/// <summary>
/// The error log: every line goes to stderr and, once <see cref="OpenFile"/> was called,
/// to a log file. Tests capture lines with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    // Captures flow with the execution context, so parallel tests each see their own lines
    // (and those of work they started on other threads).
    private static readonly AsyncLocal<List<List<string>>?> Captures = new();

    /// <summary>Whether lines are echoed to stderr (on by default).</summary>
    public static bool ToStderr { get; set; } = true;

    /// <summary>The log file in use, or null.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write("error", message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write("warning", message);

    /// <summary>Writes an informational line.</summary>
    public static void Info(string message) => Write("info", message);

    private static void Write(string level, string message)
    {
        lock (Gate)
        {
            if (Captures.Value is { } captures)
                foreach (var c in captures) c.Add(level == "error" ? message : $"{level}: {message}");
            var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level}: {message}";
            if (ToStderr) Console.Error.WriteLine(line);
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not stop the program; stderr still has the line.
            }
        }
    }

    /// <summary>Appends every later line to a file (its folder is created when missing).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                _file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                FilePath = null;
                Console.Error.WriteLine($"warning: cannot open the log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }

    /// <summary>
    /// Collects the lines written until the returned scope is disposed (errors as their plain
    /// message, other levels prefixed with "level: ").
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
}
