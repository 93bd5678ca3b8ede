using Engine.UI;

namespace Tavrel.Engine.Tests.UI;

public sealed class TextWrapTests
{
    // Every character 10 wide, so a width of 120 holds twelve.
    private static float Measure(string text) => text.Length * 10;

    public static TheoryData<string, string[]> Cases => new()
    {
        { "short", new[] { "short" } },
        { "Saved to the folder of screenshots", new[] { "Saved to the", "folder of", "screenshots" } },
        { "two\nlines", new[] { "two", "lines" } },
        // A path with no spaces breaks after its last separator that fits.
        { "at /tmp/run/data/Screenshots/x.png", new[] { "at", "/tmp/run/", "data/", "Screenshots/", "x.png" } },
        // A word with no separator breaks where it overflows.
        { "abcdefghijklmnopqrstuvwxy", new[] { "abcdefghijkl", "mnopqrstuvwx", "y" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_line_is_wider_than_the_width_and_no_character_is_lost(string text, string[] expected)
    {
        var lines = TextWrap.Lines(text, 120, Measure);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(Measure(l) <= 120, $"\"{l}\" is wider than the width"));
    }
}
