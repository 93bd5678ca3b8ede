using System.Globalization;
using System.Text;

namespace Engine.Services;

/// <summary>
/// Makes text safe for a terminal and a one-line log: text read from files (names in a
/// preset record, a catalogue, a path) may hold escape sequences that a terminal obeys,
/// line breaks that split a line in two, or bidirectional overrides that show a line in a
/// different order than it is stored.
/// </summary>
public static class LogText
{
    /// <summary>
    /// The text with every C0 control (line breaks and tabs too), DEL and every C1 control
    /// written as <c>\xHH</c>, and the bidirectional marks, embeddings, overrides and
    /// isolates and the line and paragraph separators written as <c>\uHHHH</c>. Other text,
    /// backslashes included, stays as it is.
    /// </summary>
    public static string Escape(string text)
    {
        var first = FirstUnsafe(text);
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (IsControl(c)) sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else if (IsDirectionOrBreak(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static int FirstUnsafe(string text)
    {
        for (var i = 0; i < text.Length; i++)
            if (IsControl(text[i]) || IsDirectionOrBreak(text[i])) return i;
        return -1;
    }

    // C0, DEL and C1.
    private static bool IsControl(char c) => c < 0x20 || (c >= 0x7F && c <= 0x9F);

    // ALM, LRM, RLM, LRE..RLO (with PDF), LRI..PDI, and the Unicode line and paragraph separators.
    private static bool IsDirectionOrBreak(char c) =>
        c == '\u061C' || c == '\u200E' || c == '\u200F' || (c >= '\u2028' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');
}
