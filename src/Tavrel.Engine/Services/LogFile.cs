using System.Text;

namespace Engine.Services;

/// <summary>
/// The log file, kept to a bounded size: a line that would take the file past
/// <see cref="MaxBytes"/> first renames it to <c>NAME.1</c> (an older <c>NAME.1</c> to
/// <c>NAME.2</c>, and so on up to <see cref="Kept"/> old files; the oldest is dropped) and
/// starts a new one. Several runs may write to it at once: each appends whole lines.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private static readonly Encoding Utf8 = new UTF8Encoding(false);
    private static readonly int NewLineBytes = Utf8.GetByteCount(Environment.NewLine);
    private StreamWriter? _writer;
    private long _size;
    private bool _cannotRotate;

    private LogFile(string path, long maxBytes, int kept)
    {
        Path = path;
        MaxBytes = maxBytes;
        Kept = kept;
    }

    /// <summary>The file's path.</summary>
    public string Path { get; }

    /// <summary>The size past which the file is renamed and a new one started.</summary>
    public long MaxBytes { get; }

    /// <summary>How many renamed files are kept beside it.</summary>
    public int Kept { get; }

    /// <summary>Opens (or creates, with its folder) the file for appending; a file already full is renamed first.</summary>
    public static LogFile Open(string path, long maxBytes, int kept)
    {
        var file = new LogFile(path, maxBytes, Math.Max(0, kept));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        file.Reopen();
        if (file._size >= maxBytes) file.Rotate();
        return file;
    }

    /// <summary>Appends one line, renaming the file first when the line would take it past <see cref="MaxBytes"/>.</summary>
    public void WriteLine(string line)
    {
        var bytes = Utf8.GetByteCount(line) + NewLineBytes;
        if (_size > 0 && _size + bytes > MaxBytes && !_cannotRotate) Rotate();
        if (_writer == null) return;
        _writer.WriteLine(line);
        _size += bytes;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }

    private void Reopen()
    {
        _writer?.Dispose();
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = stream.Length;
        _writer = new StreamWriter(stream, Utf8) { AutoFlush = true };
    }

    // Shifts NAME.(k-1) → NAME.k … NAME → NAME.1 and starts an empty NAME. When a rename
    // fails (another program holds the file on a system that forbids it), lines go on
    // being appended to the file as it is rather than being lost.
    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        try
        {
            if (Kept == 0) File.Delete(Path);
            else
            {
                File.Delete(Numbered(Kept));
                for (var i = Kept - 1; i >= 1; i--)
                    if (File.Exists(Numbered(i))) File.Move(Numbered(i), Numbered(i + 1));
                File.Move(Path, Numbered(1));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tried once per file: a warning on every later line would be a flood of its own.
            _cannotRotate = true;
            Console.Error.WriteLine($"warning: cannot rename the full log file {Path}: {LogText.Escape(e.Message)}");
        }
        Reopen();
    }

    private string Numbered(int n) => Path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
