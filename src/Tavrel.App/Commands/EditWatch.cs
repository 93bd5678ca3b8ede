using System.Globalization;

namespace Tavrel.App.Commands;

/// <summary>
/// The frame figures of one kind of edit in a smoke run: the longest single frame of any of
/// its edits, and the frames each took from the click to the frame that drew the new look.
/// </summary>
public sealed class EditWatch(string kind)
{
    private readonly List<int> _lookFrames = new();
    private double _longest;

    /// <summary>The kind of edit ("texture", "armour", "randomise").</summary>
    public string Kind => kind;

    /// <summary>Adds one edit: its longest frame in milliseconds and its frames until the new look.</summary>
    public void Add(double longestMs, int lookFrames)
    {
        _longest = Math.Max(_longest, longestMs);
        _lookFrames.Add(lookFrames);
    }

    /// <summary>Prints "edit_frames: KIND edits N longest_frame_ms T look_frames_max F look_frames_median M".</summary>
    public void Print()
    {
        if (_lookFrames.Count == 0) return;
        var sorted = _lookFrames.Order().ToArray();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "edit_frames: {0} edits {1} longest_frame_ms {2:0.0} look_frames_max {3} look_frames_median {4}",
            kind, sorted.Length, _longest, sorted[^1], sorted[sorted.Length / 2]));
    }
}
