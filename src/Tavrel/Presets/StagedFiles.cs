using Engine.Services;

namespace Tavrel;

/// <summary>
/// Replaces a group of files so that a failure never leaves a half-written one: each file
/// is first written whole beside its target, and only when all are written are they moved
/// into place, in the order they were staged. Disposing removes whatever was staged but
/// not moved, so a failed save leaves the earlier files as they were. Every staging file has
/// a name of its own (<see cref="StagingName"/>) and only files this group created are ever
/// removed, so a second writer on the same folder never loses its staging files to this one.
/// </summary>
/// <param name="placed">Told each target as soon as its new file is in place (tests watch the order).</param>
/// <param name="stagingPath">Names the staging file of a target; a fresh name of this process's when null (tests put faults where a file will be staged).</param>
public sealed class StagedFiles(Action<string>? placed = null, Func<string, string>? stagingPath = null) : IDisposable
{
    private readonly List<(string Staged, string Target)> _files = new();

    /// <summary>Writes the bytes beside <paramref name="target"/>, flushed to disk. Throws on failure.</summary>
    public void Stage(string target, byte[] bytes)
    {
        var staged = (stagingPath ?? StagingName.For)(target);
        // Listed once created, not before: a create that fails made nothing for Dispose to remove.
        var file = new FileStream(staged, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        _files.Add((staged, target));
        using (file)
        {
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
    }

    /// <summary>
    /// Removes the staging files that saves of processes no longer running left in the
    /// preset folders (a save cut off by a crash or a power loss). Staging files of this
    /// process and of running ones stay. For the start of a run that holds the data folder.
    /// </summary>
    public static int RemoveStale()
    {
        var removed = 0;
        foreach (var root in new[] { PresetFiles.SavesFolder, PresetFiles.ImagesFolder })
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                foreach (var folder in Directory.EnumerateDirectories(root).ToList())
                    removed += StagingName.RemoveStale(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unlistable folder keeps its strays; they harm nothing.
            }
        }
        return removed;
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
                // A stray staging file harms nothing beside its target; a later start removes it.
            }
        }
        _files.Clear();
    }
}
