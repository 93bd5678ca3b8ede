/*
 * Checks PresetName.Check, which returns null for a usable name and a short reason for a refused
 * one. Two groups of names go through the check of the name alone; the Clashes table goes through
 * the overload that also takes the stored names. That overload applies the rules for the name
 * itself as well, so a reserved name is refused even where nothing clashes.
 */
namespace Tavrel.Tests.Presets;

/// <summary>Preset names that every system can take as one folder name, and names that clash with a stored preset.</summary>
public sealed class PresetNameTests
{
    /// <summary>
    /// Device names are recognised by the part before the first dot, whatever the case:
    /// "lpt5.tar.gz" counts as lpt5. Superscript digits count as digits, and a space before the dot
    /// does not help. The invisible names hold only characters that draw nothing, while a lone
    /// no-break space counts as white space and so as empty.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "COM0", "device name reserved on Windows" },
        { "com9.txt", "device name reserved on Windows" },
        { "LPT0", "device name reserved on Windows" },
        { "lpt5.tar.gz", "device name reserved on Windows" },
        { "COM¹", "device name reserved on Windows" },
        { "lpt³.log", "device name reserved on Windows" },
        { "Com² .txt", "device name reserved on Windows" },
        { "CONIN$", "device name reserved on Windows" },
        { "conout$", "device name reserved on Windows" },
        { "Conin$.dat", "device name reserved on Windows" },
        { "\u200B", "no visible character" },
        { "\u200B\u200C\u200D\u2060\uFEFF", "no visible character" },
        { "\u202E", "no visible character" },
        { "\u202D\u202A\u202C", "no visible character" },
        { "\u2066\u2069\u200E\u200F\u061C", "no visible character" },
        { "\uFE0F\uFE00", "no visible character" },
        { "\U000E0041\U000E007F", "no visible character" },
        { "\u3164\u115F", "no visible character" },
        { "\u200B \u200B", "no visible character" },
        { "\u00A0", "it is empty" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Reserved_and_invisible_names_are_refused_with_a_short_reason(string name, string reason)
    {
        var why = PresetName.Check(name);
        Assert.NotNull(why);
        Assert.Contains(reason, why);
        // The limit applies to the whole reason, not just the expected part, and the reason is
        // printed if it runs too long.
        Assert.True(why!.Length <= 60, why);
    }

    /// <summary>
    /// Near misses: COM10 has a digit too many, COMX has none, and com1x.txt has a longer stem than
    /// com1. An invisible character is accepted as long as something visible stands beside it.
    /// </summary>
    [Theory]
    [InlineData("COM10")]
    [InlineData("COMX")]
    [InlineData("LPT")]
    [InlineData("CONINX")]
    [InlineData("com1x.txt")]
    [InlineData("Hero\u200B")]
    [InlineData("\u05D0\u202E")]
    [InlineData("🐉")]
    [InlineData("a\uFE0F")]
    public void Names_with_something_to_see_and_no_device_stem_are_usable(string name) => Assert.Null(PresetName.Check(name));

    /// <summary>
    /// Columns are the name, the stored names and the exact reason, null meaning usable. The reason
    /// quotes the stored spelling. An exact match wins over a clash, so "hero" is usable when both
    /// "Hero" and "hero" are stored.
    /// </summary>
    public static TheoryData<string, string[], string?> Clashes => new()
    {
        { "hero", new[] { "Hero" }, "the preset \"Hero\" differs from it only in case" },
        { "HERO", new[] { "Knight", "Hero" }, "the preset \"Hero\" differs from it only in case" },
        { "ÉLAN", new[] { "élan" }, "the preset \"élan\" differs from it only in case" },
        // Composed and decomposed é are one name on macOS.
        { "\u00E9lan", new[] { "e\u0301lan" }, "the preset \"e\u0301lan\" differs from it only in case" },
        { "Hero", new[] { "Hero" }, null },
        { "hero", new[] { "Hero", "hero" }, null },
        { "Heroes", new[] { "Hero" }, null },
        { "Hero", Array.Empty<string>(), null },
        { "com1", new[] { "Hero" }, "it is a device name reserved on Windows" },
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void A_name_that_differs_from_a_stored_one_only_in_case_is_refused_unless_it_is_that_name(string name, string[] stored, string? reason)
        => Assert.Equal(reason, PresetName.Check(name, stored));
}
