/*
 * Checks how a folder name becomes a label: words split at capitals, underscores and hyphens,
 * all-capital names kept, blank ones emptied.
 */
using Tavrel;
using Xunit;

namespace Tavrel.Tests.UI;

public class RaceNameLabelTests
{
    [Theory]
    [InlineData("HumanFemale", "Human female")]
    [InlineData("dark_elf", "Dark elf")]
    [InlineData("wood-elf", "Wood elf")]
    [InlineData("Orc", "Orc")]
    [InlineData("NPC", "NPC")]
    [InlineData("  ", "")]
    public void Race_folder_names_read_as_words(string folder, string shown) =>
        Assert.Equal(shown, RaceNameLabel.DisplayName(folder));
}
