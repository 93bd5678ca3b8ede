using System.Diagnostics;
using Engine.Services;
using Engine.Tasks;

namespace Tavrel;

/// <summary>
/// An export of the character on show: taken on the frame of the request, written off the
/// frame thread to a new file (moved into place when whole, so a failed write leaves nothing
/// half-written under the final name).
/// </summary>
public static class CharacterExport
{
    /// <summary>
    /// Captures the current character of the scene's config manager under <paramref name="name"/>;
    /// null, with a log line, when there is no character to export.
    /// </summary>
    public static ExportScene? CaptureCurrent(string name)
    {
        var character = ConfigManager.Instance?.Config?.GetCharacter();
        if (character == null || !character.ActiveInHierarchy)
        {
            Log.Warning("There is no character on show to export.");
            return null;
        }
        return CharacterCapture.Take(character, name);
    }

    /// <summary>Writes a capture to <paramref name="path"/>; returns the file's size in bytes and the time taken.</summary>
    public static (long Bytes, TimeSpan Took) WriteFile(ExportScene scene, string path)
    {
        var clock = Stopwatch.StartNew();
        var bytes = GlbWriter.Write(scene);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.Write(path, bytes);
        return (bytes.Length, clock.Elapsed);
    }

    /// <summary>Writes a capture to <paramref name="path"/> off the frame thread.</summary>
    public static Task<(long Bytes, TimeSpan Took)> WriteInBackground(ExportScene scene, string path)
    {
        (long, TimeSpan) result = default;
        var work = BackgroundWork.Run(() => result = WriteFile(scene, path));
        return work.ContinueWith(t =>
        {
            if (t.Exception is { } e) throw e.InnerException ?? e;
            return result;
        }, TaskScheduler.Default);
    }
}
