using System.Globalization;

namespace Tavrel.App.Tests.Window;

/// <summary>One "editor: ready clicks N map S longest_frame_ms T" line of the editor's <c>--ready-lines</c>.</summary>
internal sealed record ReadyLine(int Clicks, int MapSerial, double LongestFrameMs)
{
    private const string Prefix = "editor: ready ";

    /// <summary>The line read, or null when it is not a ready line.</summary>
    public static ReadyLine? Parse(string line)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var w = line[Prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 6 || w[0] != "clicks" || w[2] != "map" || w[4] != "longest_frame_ms") return null;
        return new ReadyLine(int.Parse(w[1], CultureInfo.InvariantCulture), int.Parse(w[3], CultureInfo.InvariantCulture),
            double.Parse(w[5], CultureInfo.InvariantCulture));
    }
}
