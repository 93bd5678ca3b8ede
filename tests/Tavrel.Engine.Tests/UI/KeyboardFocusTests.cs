/*
 * Drives keyboard focus in a headless UI. Keys are scripted on ui.Script, ui.Step() lets the UI
 * read them, and the tests then check the focused control, the click counts and what ui.Input
 * still reports to the world. Controls builds the scene that most of the tests share, and Tap
 * plays one key press in one step. The rule checked throughout is that a key the UI used is hidden
 * from the world, while a key it had no use for gets through.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.Engine.Tests.UI;

/// <summary>Tab, Shift+Tab, Enter and Space on the controls, and Escape closing a panel that asks for it.</summary>
public class KeyboardFocusTests
{
    /// <summary>
    /// Counts clicks that arrive through the handler interface, apart from Button.OnClick, so a key
    /// press can be shown to reach both.
    /// </summary>
    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerClick click) => Clicks++;
    }

    /// <summary>
    /// Tests fetch the counter later with GetComponent and a null-forgiving mark, so a button made
    /// without this helper would break them.
    /// </summary>
    private static Button ButtonOn(SceneObject obj)
    {
        obj.AddComponent<ClickCounter>();
        return obj.AddComponent<Button>();
    }

    private static void Tap(UiFixture ui, Key key, bool shift = false)
    {
        // Shift goes down before the step and up after it, so the step reads Tab with Shift held.
        if (shift) ui.Script.Hold(Key.LeftShift);
        ui.Script.Tap(key);
        ui.Step();
        if (shift) ui.Script.Release(Key.LeftShift);
    }

    // A row of three buttons, a disabled one between the first two, and a field; a panel on a canvas
    // above covers the third button.
    private static (UiFixture Ui, Button[] Buttons, InputField Field) Controls()
    {
        var ui = new UiFixture();
        var a = ButtonOn(ui.Add("A", 10, 10, 80, 30));
        var off = ButtonOn(ui.Add("Off", 100, 10, 80, 30));
        off.Interactable = false;
        var b = ButtonOn(ui.Add("B", 190, 10, 80, 30));
        var covered = ButtonOn(ui.Add("Covered", 280, 10, 80, 30));
        var field = ui.Add("Field", 10, 60, 200, 30).AddComponent<InputField>();
        var above = new SceneObject("Above");
        // The higher sort order lays this canvas over the one that holds the controls.
        above.AddComponent<Canvas>(c => c.SortOrder = 10);
        above.AttachComponent(new UiRect()).Stretch();
        var cover = new SceneObject("Cover");
        cover.Transform.SetParent(above.Transform);
        // Spans x 270 to 370 and y 0 to 50. B ends at exactly 270 and stays free, while Covered,
        // at 280 to 360 by 10 to 40, lies wholly beneath.
        cover.AttachComponent(new UiRect()).Place(Vector2.Zero, Vector2.Zero, new Vector2(270, 0), new Vector2(100, 50));
        cover.AddComponent<Image>();
        ui.Step();
        // The array is not in screen order: indexes 0 and 1 are the buttons Tab can reach, 2 and 3
        // the ones it skips.
        return (ui, [a, b, covered, off], field);
    }

    [Fact]
    public void Tab_walks_the_reachable_controls_in_layout_order_and_wraps_and_Shift_Tab_walks_back()
    {
        var (ui, buttons, field) = Controls();
        Assert.Null(ui.Ui.FocusedControl);
        var seen = new List<UiElement?>();
        // Three stops can be reached, so the fourth Tab shows the wrap back to A.
        for (var i = 0; i < 4; i++)
        {
            Tap(ui, Key.Tab);
            seen.Add(ui.Ui.FocusedControl);
        }
        // The disabled button and the covered one are passed over.
        Assert.Equal(new UiElement?[] { buttons[0], buttons[1], field, buttons[0] }, seen);
        Assert.False(ui.Input.KeyWentDown(Key.Tab));

        // Focus is on A, the first stop, so going back wraps to the field and then reaches B.
        Tap(ui, Key.Tab, shift: true);
        Assert.Same(field, ui.Ui.FocusedControl);
        Tap(ui, Key.Tab, shift: true);
        Assert.Same(buttons[1], ui.Ui.FocusedControl);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_Space_press_the_focused_control_as_a_click_would_and_the_world_does_not_see_them(Key key)
    {
        var (ui, buttons, _) = Controls();
        var clicks = 0;
        buttons[1].OnClick += (_, _) => clicks++;
        // The first Tab lands on A and the second on B, which is buttons[1].
        Tap(ui, Key.Tab);
        Tap(ui, Key.Tab);
        ui.Script.Tap(key);
        ui.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(1, buttons[1].GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, buttons[0].GetComponent<ClickCounter>()!.Clicks);
        Assert.False(ui.Input.KeyWentDown(key));
        // Space also drives "Jump" when the UI leaves it alone, so the mapped button must be
        // hidden as well as the key.
        Assert.False(ui.Input.ButtonWentDown("Jump"));

        // The ring is drawn round the focused button.
        var ring = ui.Draw().Commands.Where(c => c.Kind == "stroke" && c.Color == ui.Ui.Theme.AccentBright).ToList();
        var rect = Assert.Single(ring).Rect;
        // The ring must reach past both the left and the right edge of the button, which a stroke
        // on the button's own outline would not do.
        Assert.True(rect.X < buttons[1].ScreenRect.X && rect.Right > buttons[1].ScreenRect.Right);
    }

    [Fact]
    public void A_field_reached_by_Tab_takes_the_typing_its_Space_included_and_Tab_moves_on_ending_the_edit()
    {
        var (ui, buttons, field) = Controls();
        var ended = new List<string>();
        field.OnEndEdit += (_, text) => ended.Add(text);
        // Passes A and B and stops on the field.
        for (var i = 0; i < 3; i++) Tap(ui, Key.Tab);
        Assert.Same(field, ui.Ui.Focused);
        ui.Script.Type("a b");
        // The typed text already holds the space, so the key press that goes with it must neither
        // add a second one nor act as a click.
        ui.Script.Tap(Key.Space);
        ui.Step();
        Assert.Equal("a b", field.Text);
        Tap(ui, Key.Tab);
        Assert.Equal(["a b"], ended);
        // Focused is null while a button has the keyboard, whereas FocusedControl names the
        // button: the two must not be used for one another.
        Assert.Null(ui.Ui.Focused);
        Assert.Same(buttons[0], ui.Ui.FocusedControl);
    }

    [Fact]
    public void A_pointer_press_takes_the_ring_away_and_Space_is_the_world_s_again()
    {
        var (ui, buttons, _) = Controls();
        Tap(ui, Key.Tab);
        Assert.NotNull(ui.Ui.FocusedControl);
        // An empty spot, since the lowest control ends at y 90.
        ui.Click(600, 400);
        Assert.Null(ui.Ui.FocusedControl);
        ui.Script.Tap(Key.Space);
        ui.Step();
        Assert.True(ui.Input.ButtonWentDown("Jump"));
        Assert.Equal(0, buttons[0].GetComponent<ClickCounter>()!.Clicks);
    }

    [Fact]
    public void Tab_scrolls_a_control_below_the_fold_of_its_list_into_view()
    {
        var ui = new UiFixture();
        var list = ui.Add("List", 10, 10, 200, 100);
        var content = ui.Add("Content", 0, 0, 200, 400, list);
        var view = list.AddComponent<ScrollView>(v => v.Content = content.GetComponent<UiRect>());
        // Row i starts at 50i, so row 5 spans 250 to 290 in the content, far below the 100 pixels
        // the list shows.
        var rows = Enumerable.Range(0, 8).Select(i => ButtonOn(ui.Add("Row" + i, 0, i * 50, 200, 40, content))).ToArray();
        ui.Step();
        for (var i = 0; i < 6; i++) Tap(ui, Key.Tab);
        Assert.Same(rows[5], ui.Ui.FocusedControl);
        // One more step lets the layout settle after the focus change before rectangles are
        // compared.
        ui.Step();
        Assert.True(view.ScrollOffset > 0);
        var shown = list.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(rows[5].ScreenRect.Y >= shown.Y && rows[5].ScreenRect.Bottom <= shown.Bottom, $"{rows[5].ScreenRect} is outside {shown}");
    }

    [Fact]
    public void Escape_closes_the_panel_that_asked_last_once_and_is_not_the_world_s()
    {
        var ui = new UiFixture();
        ui.Step();
        var closed = new List<string>();
        void First() => closed.Add("first");
        void Second() => closed.Add("second");
        ui.Ui.CloseOnEscape(First);
        ui.Ui.CloseOnEscape(Second);
        Assert.True(ui.Ui.EscapeCloses);
        Tap(ui, Key.Escape);
        Assert.Equal(["second"], closed);
        Assert.False(ui.Input.KeyWentDown(Key.Escape));
        // Second was dropped when Escape ran it, so withdrawing First leaves nothing registered
        // and the next Escape goes to the world.
        ui.Ui.StopClosingOnEscape(First);
        Assert.False(ui.Ui.EscapeCloses);
        Tap(ui, Key.Escape);
        Assert.Equal(["second"], closed);
        Assert.True(ui.Input.KeyWentDown(Key.Escape));
    }
}
