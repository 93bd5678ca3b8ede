/*
 * Checks how a Label fits its text to a box, by comparing the strings drawn after one layout step
 * with the expected lines.
 */
using Engine.UI;

namespace Tavrel.Engine.Tests.UI;

public class LabelTests
{
    // Headless text is 8 pixels a character at size 16: an 80-pixel label holds 10.
    [Theory]
    [InlineData("Short", false, new[] { "Short" })]
    [InlineData("Exactly10!", false, new[] { "Exactly10!" })]
    [InlineData("Preset name long", false, new[] { "Preset na…" })]
    [InlineData("one two three", true, new[] { "one two", "three" })]
    [InlineData("first\nsecond line", true, new[] { "first", "second", "line" })]
    public void Text_is_cut_with_an_ellipsis_or_wrapped_at_spaces(string text, bool wrap, string[] lines)
    {
        var ui = new UiFixture();
        ui.Add("Label", 10, 10, 80, 100).AddComponent<Label>(l =>
        {
            l.Text = text;
            l.Wrap = wrap;
        });
        ui.Step();

        // "Preset name long" keeps nine characters and spends the tenth on the ellipsis; "one two
        // three" wraps because all 13 characters exceed 10.
        var drawn = ui.Draw().Texts.Select(t => t.Text).ToArray();

        Assert.Equal(lines, drawn);
    }
}
