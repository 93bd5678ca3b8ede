namespace Tavrel;

/// <summary>
/// Replaces a group of files so that a failure never leaves a half-written one: each file
/// is first written whole beside its target, and only when all are written are they moved
/// into place, in the order they were staged. Disposing removes whatever was staged but
/// not moved, so a failed save leaves the earlier files as they were.
/// </summary>
/// <param name="placed">Told each target as soon as its new file is in place (tests watch the order).</param>
internal sealed class StagedFiles(Action<string>? placed = null) : IDisposable
{
    private const string StagingSuffix = ".saving";
    private readonly List<(string Staged, string Target)> _files = new();

    /// <summary>Writes the bytes beside <paramref name="target"/>, flushed to disk. Throws on failure.</summary>
    public void Stage(string target, byte[] bytes)
    {
        var staged = target + StagingSuffix;
        _files.Add((staged, target));
        using var file = new FileStream(staged, FileMode.Create, FileAccess.Write, FileShare.None);
        file.Write(bytes);
        file.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Moves every staged file over its target, in staging order. Throws on failure. A target
    /// that is a folder fails before anything is moved, so the group is not left half replaced.
    /// </summary>
    public void Commit()
    {
        foreach (var (_, target) in _files)
            if (Directory.Exists(target)) throw new IOException($"{target} is a folder, not a file");
        while (_files.Count > 0)
        {
            var (staged, target) = _files[0];
            File.Move(staged, target, overwrite: true);
            _files.RemoveAt(0);
            placed?.Invoke(target);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var (staged, _) in _files)
        {
            try
            {
                File.Delete(staged);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A stray staging file harms nothing: the next save overwrites it.
            }
        }
        _files.Clear();
    }
}
