/*
 * Follows a message through the log: LogText.Escape makes it printable, LogFolder holds back
 * repeats within a time window, and LogFile writes lines and renames full files. LogFolder and
 * LogFile are tested directly, with times and sizes passed in, so those tests never wait for a
 * clock. The tests that go through Log use its static state, which other tests may write to as
 * well, so they put a fresh GUID in their messages and look only at lines that hold it.
 */
using Engine.Services;

namespace Tavrel.Engine.Tests.Services;

/// <summary>What the log prints: escaped text, floods folded into a count, a bounded file.</summary>
public sealed class LogTests
{
    // Each case: text as a file might hold it, and as the log must print it.
    public static TheoryData<string, string> Escapes => new()
    {
        { "type \u001B[31mRED\u001B[0m", "type \\x1B[31mRED\\x1B[0m" },
        { "two\nlines\r\tand a bell\a", "two\\x0Alines\\x0D\\x09and a bell\\x07" },
        { "nul\0 del\u007F c1\u0085\u009B end", "nul\\x00 del\\x7F c1\\x85\\x9B end" },
        { "name\u202Egpj.exe", "name\\u202Egpj.exe" },
        { "\u2066isolate\u2069 \u200Fmark \u061C \u2028", "\\u2066isolate\\u2069 \\u200Fmark \\u061C \\u2028" },
        { "plain C:\\Users\\Åsa «Név» 日本", "plain C:\\Users\\Åsa «Név» 日本" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void Control_characters_and_direction_overrides_are_escaped_and_other_text_is_kept(string text, string printed)
    {
        Assert.Equal(printed, LogText.Escape(text));
    }

    [Fact]
    public void Everything_the_log_writes_is_escaped_and_stays_one_line()
    {
        var dir = Directory.CreateTempSubdirectory("tavrel-log-escape-").FullName;
        var file = Path.Combine(dir, "log.txt");
        var id = Guid.NewGuid().ToString("N");
        var seen = new List<LogEntry>();
        try
        {
            using var capture = Log.Capture();
            using (Log.Observe(e => { if (e.Message.Contains(id)) seen.Add(e); }))
            {
                Log.OpenFile(file);
                Log.Warning($"{id} preset type \u001B]0;owned\u0007 split\nhere \u202Eevil");
                // The log must let go of the file before it is read back and its folder deleted.
                Log.CloseFile();
            }
            const string expected = "preset type \\x1B]0;owned\\x07 split\\x0Ahere \\u202Eevil";
            var line = Assert.Single(File.ReadAllLines(file), l => l.Contains(id));
            // Only the ending is compared, because other text may stand before the message. Were
            // the newline in the message written as it is, the line with the id would stop at
            // "split" and this would fail.
            Assert.EndsWith(expected, line);
            Assert.EndsWith(expected, Assert.Single(capture.Lines, l => l.Contains(id)));
            Assert.EndsWith(expected, Assert.Single(seen).Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Fixed start for the LogFolder tests, which count their seconds from here.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 1, 1, 12, 0, 0);

    /// <summary>
    /// Offers one line at T0 plus the given seconds and returns what the folder lets out at that
    /// moment. The list is empty when the line is held back, and may start with entries from
    /// windows that have ended.
    /// </summary>
    private static List<LogEntry> Offer(LogFolder folder, double seconds, string message, LogLevel level = LogLevel.Error)
    {
        var output = new List<LogEntry>();
        folder.Offer(level, message, T0.AddSeconds(seconds), output);
        return output;
    }

    [Fact]
    public void Alike_lines_within_the_window_print_once_and_then_as_a_count()
    {
        var folder = new LogFolder(TimeSpan.FromSeconds(5));
        // The same words with other names in the quotes: a missing bundle's flood.
        var first = Offer(folder, 0, "Cannot load Texture \"Skin_0\" from bundle shared: missing.");
        Assert.Equal("Cannot load Texture \"Skin_0\" from bundle shared: missing.", Assert.Single(first).Message);
        // Offers 845 more lines, 4 ms apart. The last comes at 845 * 0.004 = 3.38 s, inside the
        // window that opened at 0 s, so all are held back.
        for (var i = 1; i < 846; i++)
            Assert.Empty(Offer(folder, i * 0.004, $"Cannot load Texture \"Skin_{i}\" from bundle shared: missing."));
        // Another text, another level, or other words outside the quotes are not held back.
        Assert.Single(Offer(folder, 1, "Cannot load Texture \"Skin_1\" from bundle orc: missing."));
        Assert.Single(Offer(folder, 1, "Cannot load Texture \"Skin_1\" from bundle shared: missing.", LogLevel.Warning));

        var closed = new List<LogEntry>();
        // The window runs from the line that opened it, not from the latest repeat: nothing is due
        // at 4.9 s, and the count is due at exactly 5 s.
        folder.Close(T0.AddSeconds(4.9), closed);
        Assert.Empty(closed);
        folder.Close(T0.AddSeconds(5), closed);
        var summary = Assert.Single(closed);
        Assert.Equal("Cannot load Texture \"…\" from bundle shared: missing. … (repeated 845 more times with other names)", summary.Message);
        // Repeats leaves out the line already printed: 846 were offered and 845 held back. The
        // shared Key ties the count to that first line.
        Assert.Equal(845, summary.Repeats);
        Assert.Equal(first[0].Key, summary.Key);

        // After the window a line of the kind prints again at once.
        Assert.Single(Offer(folder, 5.5, "Cannot load Texture \"Skin_9\" from bundle shared: missing."));
    }

    [Fact]
    public void A_repeated_line_keeps_its_names_in_the_count_and_a_single_unlike_one_prints_as_it_was()
    {
        var folder = new LogFolder(TimeSpan.FromSeconds(5));
        Offer(folder, 0, "Preset \"a\" could not be saved: disk full.");
        Offer(folder, 1, "Preset \"a\" could not be saved: disk full.");
        Offer(folder, 2, "Preset \"a\" could not be saved: disk full.");
        Offer(folder, 0, "Bundle \"x\" is damaged.");
        Offer(folder, 1, "Bundle \"y\" is damaged.");
        Offer(folder, 0, "Nothing came after this one.");
        var closed = new List<LogEntry>();
        // Each window closes five seconds after the line that opened it, the one from 0 s too.
        Offer(folder, 9, "Later line.").ForEach(closed.Add);
        // The preset line was held back twice with the same name, so its count keeps "a". Only one
        // bundle line was held back, and its name differs from the printed one, so it comes out as
        // itself. The third kind had no repeats and adds nothing. What was held back comes before
        // the line whose arrival closed the windows.
        Assert.Equal(new[]
        {
            "Preset \"a\" could not be saved: disk full. … (repeated 2 more times)",
            "Bundle \"y\" is damaged.",
            "Later line.",
        }, closed.Select(e => e.Message));
    }

    [Fact]
    public void The_log_hands_a_flood_to_observers_folded_and_to_captures_whole()
    {
        var id = Guid.NewGuid().ToString("N");
        var seen = new List<LogEntry>();
        using var capture = Log.Capture();
        using (Log.Observe(e => { if (e.Message.Contains(id)) seen.Add(e); }))
        {
            for (var i = 0; i < 200; i++) Log.Error($"Cannot load Texture \"T{i}\" for {id}.");
            Assert.Single(seen);
            // Closes the open windows at once, so the observer gets the count of the 199 held
            // lines while it is still registered. The capture needs no flush, as it receives each
            // line unfolded.
            Log.FlushRepeats();
        }
        Assert.Equal(2, seen.Count);
        Assert.Equal(199, seen[1].Repeats);
        Assert.Equal(200, capture.Errors.Count(l => l.Contains(id)));
    }

    [Fact]
    public void The_log_file_is_renamed_past_its_limit_and_only_two_old_ones_are_kept()
    {
        var dir = Directory.CreateTempSubdirectory("tavrel-log-rotate-").FullName;
        var path = Path.Combine(dir, "tavrel.log");
        try
        {
            const int limit = 1000;
            // Each line is 49 characters plus its line end, so about 20 fit within the limit. The
            // 200 lines therefore force many more renames than the two old files that may remain.
            var lines = Enumerable.Range(0, 200).Select(i => $"line {i:000} " + new string('x', 40)).ToArray();
            using (var file = LogFile.Open(path, limit, 2))
                foreach (var line in lines) file.WriteLine(line);

            Assert.Equal(new[] { "tavrel.log", "tavrel.log.1", "tavrel.log.2" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            foreach (var f in Directory.GetFiles(dir)) Assert.InRange(new FileInfo(f).Length, 1, limit);
            // Oldest first, the files hold the last lines written, whole and in order.
            var kept = new[] { ".2", ".1", "" }.SelectMany(s => File.ReadAllLines(path + s)).ToArray();
            // How many lines survive depends on how many fit in each file, so the kept lines are
            // compared with a tail of the same length.
            Assert.Equal(lines[^kept.Length..], kept);

            // A file that is full when the next run opens it is renamed before that run writes.
            File.WriteAllText(path, new string('y', limit));
            using (var file = LogFile.Open(path, limit, 2)) file.WriteLine("next run");
            Assert.Equal(new[] { "next run" }, File.ReadAllLines(path));
            Assert.Equal(new string('y', limit), File.ReadAllText(path + ".1"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
