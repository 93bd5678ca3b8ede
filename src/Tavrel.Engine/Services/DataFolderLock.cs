namespace Engine.Services;

/// <summary>
/// The claim of one running program on a data folder: the file <c>tavrel.lock</c> in it,
/// held open exclusively for the whole run (an advisory whole-file lock on Linux and macOS,
/// a sharing lock on Windows; the system drops it when the process ends, however it ends).
/// A second program on the same folder cannot take it and runs read-only: it writes nothing
/// there, so two programs never replace each other's files half-way. Why this run is
/// read-only, if it is, is <see cref="WriteRefusal"/>.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "tavrel.lock";

    // Flows with the execution context like the folder overrides: parallel tests keep their own.
    private static readonly AsyncLocal<string?> Refusal = new();

    private readonly FileStream _file;

    private DataFolderLock(FileStream file, string folder)
    {
        _file = file;
        Folder = folder;
    }

    /// <summary>The folder held.</summary>
    public string Folder { get; }

    /// <summary>
    /// Null while this run may write to its data folder; otherwise why not, in words a user
    /// reads in the window (another program holds the folder).
    /// </summary>
    public static string? WriteRefusal => Refusal.Value;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (created when missing). Null when another
    /// program holds it: then <paramref name="refusal"/> says so and <see cref="WriteRefusal"/>
    /// is set for the rest of this run. A folder where no lock file can be made (read-only,
    /// for instance) gives null with the reason too, but leaves the run writable: its writes
    /// fail and say so on their own.
    /// </summary>
    public static DataFolderLock? Acquire(string folder, out string? refusal)
    {
        var full = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(full);
            var file = new FileStream(Path.Combine(full, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // Who holds it, for a person looking into the folder; nothing reads it.
            file.SetLength(0);
            var owner = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
            file.Write(owner);
            file.Flush();
            refusal = null;
            Refusal.Value = null;
            return new DataFolderLock(file, full);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            refusal = $"another Tavrel is already running on the data folder {full}";
            Refusal.Value = refusal;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"the data folder {full} cannot be locked: {e.Message}";
            return null;
        }
    }

    /// <summary>Forgets a refusal; for tests that play a second program and then go on as the first.</summary>
    public static void ClearRefusal() => Refusal.Value = null;

    /// <summary>Lets the folder go; the lock file stays (removing it would race with a program taking it).</summary>
    public void Dispose() => _file.Dispose();

    // The open failed because the file is locked: a would-block from the lock on Unix (its
    // errno is the HResult: 11 on Linux, 35 on macOS), a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e)
        => e.GetType() == typeof(IOException) && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
