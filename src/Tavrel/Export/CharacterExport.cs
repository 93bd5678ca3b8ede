using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Text;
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

    /// <summary>
    /// Writes a capture to <paramref name="path"/>; returns the file's size in bytes and the time
    /// taken. <paramref name="runAll"/> runs the image encodings (see <see cref="GlbWriter.Write"/>).
    /// </summary>
    public static (long Bytes, TimeSpan Took) WriteFile(ExportScene scene, string path, Action<int, Action<int>>? runAll = null)
    {
        var clock = Stopwatch.StartNew();
        var bytes = GlbWriter.Write(scene, runAll);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.Write(path, bytes);
        return (bytes.Length, clock.Elapsed);
    }

    /// <summary>Writes a capture to <paramref name="path"/> off the frame thread.</summary>
    public static Task<(long Bytes, TimeSpan Took)> WriteInBackground(ExportScene scene, string path)
        => InBackground(() => WriteFile(scene, path, OnBackgroundThreads));

    // Each image on a background thread of its own: side by side, yet at the lowest priority,
    // so the renderer's threads keep the cores they need for the frames.
    private static void OnBackgroundThreads(int count, Action<int> job)
    {
        var work = Enumerable.Range(0, count).Select(i => BackgroundWork.Run(() => job(i))).ToArray();
        try
        {
            Task.WaitAll(work);
        }
        catch (AggregateException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }

    /// <summary>Writes <paramref name="text"/> (UTF-8) to <paramref name="path"/> off the frame thread.</summary>
    public static Task<(long Bytes, TimeSpan Took)> WriteTextInBackground(string text, string path) => InBackground(() =>
    {
        var clock = Stopwatch.StartNew();
        var bytes = Encoding.UTF8.GetBytes(text);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.Write(path, bytes);
        return ((long)bytes.Length, clock.Elapsed);
    });

    // On the lowest-priority thread of the background work, so frames go on at their pace.
    private static Task<(long Bytes, TimeSpan Took)> InBackground(Func<(long, TimeSpan)> write)
    {
        (long, TimeSpan) result = default;
        var work = BackgroundWork.Run(() => result = write());
        return work.ContinueWith(t =>
        {
            if (t.Exception is { } e) throw e.InnerException ?? e;
            return result;
        }, TaskScheduler.Default);
    }
}
