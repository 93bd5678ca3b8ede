namespace Engine.Services;

/// <summary>
/// Whole-file writes that never leave a half-written target: the bytes go to a temporary
/// file beside the target, are flushed to disk, and the temporary file is then moved over
/// the target. A failure leaves the old target as it was and removes the temporary file.
/// Each write stages under a name of its own (<see cref="StagingName"/>), so concurrent
/// writers never touch each other's temporary files.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>, creating its folder when missing.</summary>
    /// <exception cref="IOException">The disk is full or the folder cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or target is not writable.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = StagingName.For(full);
        // Only a file this write created is ever removed: a failed create leaves nothing of ours.
        var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the stray file is harmless beside the intact target.
        }
    }
}
