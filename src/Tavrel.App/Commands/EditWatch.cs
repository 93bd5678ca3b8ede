using System.Globalization;

namespace Tavrel.App.Commands;

/// <summary>
/// The frame figures of one kind of edit in a smoke run: the longest single frame of any of
/// its edits, and the frames each took from the click to the frame that drew the new look.
/// </summary>
public sealed class EditWatch(string kind)
{
    private readonly List<int> _lookFrames = new();
    private readonly List<double> _longestFrames = new();

    /// <summary>The kind of edit ("texture", "armour", "randomise").</summary>
    public string Kind => kind;

    /// <summary>Adds one edit: its longest frame in milliseconds and its frames until the new look.</summary>
    public void Add(double longestMs, int lookFrames)
    {
        _longestFrames.Add(longestMs);
        _lookFrames.Add(lookFrames);
    }

    /// <summary>Counts one more frame of the last edit (one drawn after its new look) in its longest frame.</summary>
    public void Extend(double frameMs)
    {
        if (_longestFrames.Count > 0) _longestFrames[^1] = Math.Max(_longestFrames[^1], frameMs);
    }

    /// <summary>
    /// Prints "edit_frames: KIND edits N longest_frame_ms T longest_frame_ms_median U
    /// look_frames_max F look_frames_median M": T the longest frame of all the edits, U the
    /// median of each edit's longest frame (steadier between runs than the one worst frame).
    /// </summary>
    public void Print()
    {
        if (_lookFrames.Count == 0) return;
        var look = _lookFrames.Order().ToArray();
        var longest = _longestFrames.Order().ToArray();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "edit_frames: {0} edits {1} longest_frame_ms {2:0.0} longest_frame_ms_median {3:0.0} look_frames_max {4} look_frames_median {5}",
            kind, look.Length, longest[^1], longest[longest.Length / 2], look[^1], look[look.Length / 2]));
    }
}
