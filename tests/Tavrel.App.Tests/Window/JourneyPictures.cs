namespace Tavrel.App.Tests.Window;

/// <summary>
/// The pictures of one journey, numbered in the order taken ("03-camera-home.png") in the
/// run's folder, so a person can follow the journey by looking through them.
/// </summary>
internal sealed class JourneyPictures(LiveEditor editor, string folder)
{
    /// <summary>Where the pictures are kept.</summary>
    public string Folder { get; } = folder;

    /// <summary>The number the next picture gets.</summary>
    public int Next { get; private set; } = 1;

    /// <summary>The path of the last picture taken.</summary>
    public string Last { get; private set; } = "";

    /// <summary>Photographs the window (once settled, unless not <paramref name="settled"/>) under the next number and <paramref name="name"/>.</summary>
    public Screenshot Take(string name, bool settled = true)
    {
        Last = Path.Combine(Folder, $"{Next++:00}-{name}.png");
        return editor.Shot(Last, settled);
    }

    /// <summary>
    /// Photographs the settled window under the next number until the picture passes
    /// <paramref name="done"/> (a camera still gliding to its place), at most for the step
    /// limit; the last picture, passing or not.
    /// </summary>
    public Screenshot TakeUntil(string name, Func<Screenshot, bool> done)
    {
        Last = Path.Combine(Folder, $"{Next++:00}-{name}.png");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var shot = editor.Shot(Last);
            if (done(shot) || clock.Elapsed > LiveEditor.StepLimit) return shot;
        }
    }
}
