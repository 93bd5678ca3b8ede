/*
 * Checks a dropdown through scripted clicks and through code: opening, picking, closing without a
 * choice, and when a change is reported. Fixture builds a control with four options and records
 * reported values in a list, so a test can check both the value and how often it was reported.
 * Clicks rely on fixed geometry: the control spans y 100 to 132 and the rows follow below it.
 */
using Engine.UI;

namespace Tavrel.Engine.Tests.UI;

public class DropdownTests
{
    // The list opens under the control: rows of 30 pixels from y = 140.
    private static float RowY(int row) => 140 + 30 * row + 15;

    private static (UiFixture Ui, Dropdown Dropdown, List<int> Changes) Fixture()
    {
        var ui = new UiFixture();
        var dropdown = ui.Add("Shader", 100, 100, 200, 32).AddComponent<Dropdown>();
        dropdown.AddOptions(["Unlit", "Diffuse", "Standard", "Toon"]);
        var changes = new List<int>();
        // Attached after the options are added, so the list holds only what the test itself
        // causes.
        dropdown.OnValueChanged += (_, v) => changes.Add(v);
        ui.Step();
        return (ui, dropdown, changes);
    }

    [Fact]
    public void Picking_an_entry_selects_it_once_updates_the_caption_and_closes()
    {
        var (ui, dropdown, changes) = Fixture();
        Assert.Equal("Unlit", dropdown.CaptionText);

        ui.Click(150, 116);
        Assert.True(dropdown.IsOpen);
        Assert.True(ui.Draw().ShowsText("Toon"));
        // Row 2 is centred at 140 + 60 + 15 = 215.
        ui.Click(150, RowY(2));

        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Standard", dropdown.CaptionText);
        Assert.Equal([2], changes);

        ui.Click(150, 116);
        ui.Click(150, RowY(2));   // the same entry again: no change, no notice
        Assert.Equal([2], changes);
    }

    [Fact]
    public void The_open_list_reports_where_each_option_is_and_a_click_there_picks_it()
    {
        var (ui, dropdown, changes) = Fixture();
        Assert.Empty(dropdown.OpenOptionRects);
        ui.Click(150, 116);
        // The rectangles exist only while the list is open, so they are read after the opening
        // click; the list is empty before it and after the pick.
        var rows = dropdown.OpenOptionRects;
        Assert.Equal(4, rows.Count);
        Assert.Equal(RowY(3), rows[3].Center.Y, 1);
        ui.Click(rows[3].Center.X, rows[3].Center.Y);
        Assert.Equal([3], changes);
        Assert.Empty(dropdown.OpenOptionRects);
    }

    [Fact]
    public void A_press_beside_the_open_list_closes_it_without_a_choice_or_a_click_below()
    {
        var (ui, dropdown, changes) = Fixture();
        var below = ui.Add("Below", 400, 400, 100, 40).AddComponent<Button>();
        var clicks = 0;
        below.OnClick += (_, _) => clicks++;
        ui.Step();

        ui.Click(150, 116);
        // This point is the middle of the other button, so a press passed through would be counted
        // as a click.
        ui.Click(450, 420);

        Assert.False(dropdown.IsOpen);
        Assert.Empty(changes);
        Assert.Equal(0, clicks);
        // The mouse release is kept from the world as well, not just from the button below.
        Assert.False(ui.Input.MouseWentUp(0));
    }

    [Fact]
    public void Code_changes_notify_only_when_the_index_moves_and_clamp_to_the_options()
    {
        var (_, dropdown, changes) = Fixture();
        // Setting 0 changes nothing, as the first option is already selected. Setting 9 clamps to
        // 3 and reports it, and the silent 1 leaves no entry. The calls after that report a single
        // 0 between them.
        dropdown.Value = 0;
        dropdown.Value = 9;
        dropdown.SetValueWithoutNotify(1);
        dropdown.ClearOptions();
        dropdown.AddOption("Toon");
        dropdown.Value = 0;

        Assert.Equal([3, 0], changes);
        Assert.Equal("Toon", dropdown.CaptionText);
    }

    [Fact]
    public void A_non_interactable_or_empty_dropdown_does_not_open()
    {
        var (ui, dropdown, _) = Fixture();
        dropdown.Interactable = false;
        ui.Click(150, 116);
        Assert.False(dropdown.IsOpen);

        // Interactable is switched back on first, so the missing options are the one reason left
        // for staying closed.
        dropdown.Interactable = true;
        dropdown.ClearOptions();
        ui.Click(150, 116);
        Assert.False(dropdown.IsOpen);
    }

    [Fact]
    public void Escape_closes_the_open_list_without_a_choice_and_keeps_the_key_from_the_world()
    {
        var (ui, dropdown, changes) = Fixture();
        ui.Click(150, 116);
        Assert.True(ui.Ui.WantsEscape);

        ui.Script.Then(s => s.Tap(global::Engine.Input.Key.Escape));
        ui.Step();

        Assert.False(dropdown.IsOpen);
        Assert.False(ui.Ui.WantsEscape);
        Assert.Empty(changes);
        // The list used the key to close, so game code reading the input in this frame must not
        // see it.
        Assert.False(ui.Input.KeyWentDown(global::Engine.Input.Key.Escape));
    }
}
