namespace Engine.UI;

/// <summary>
/// Breaks text into lines no wider than a width: at spaces, and at line breaks in the text. A
/// word wider than a whole line on its own (a long path has no spaces) is broken where it
/// must, after its last '/' or '\' that fits, else after the last character that fits, so no
/// line runs past the width.
/// </summary>
public static class TextWrap
{
    /// <summary>The lines of <paramref name="text"/> at most <paramref name="width"/> wide, as <paramref name="measure"/> measures them.</summary>
    public static List<string> Lines(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
                while (line.Length > 1 && measure(line) > width)
                {
                    var cut = Cut(line, width, measure);
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    // Where a line too wide is cut: after the longest start that fits (at least one character),
    // moved back to just after a path separator when one is past its first third.
    private static int Cut(string line, float width, Func<string, float> measure)
    {
        int lo = 1, hi = line.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (measure(line[..mid]) <= width) lo = mid;
            else hi = mid - 1;
        }
        var separator = line.LastIndexOfAny(new[] { '/', '\\' }, lo - 1);
        return separator > 0 && separator >= lo / 3 ? separator + 1 : lo;
    }
}
