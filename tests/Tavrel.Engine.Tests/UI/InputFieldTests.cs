/*
 * Checks text editing in an input field by scripting keys, typed text, clipboard and mouse one
 * frame at a time. Focused builds a field, sets its text and clicks into it, so tests begin with
 * the keyboard on the field and the caret at the end. Frame queues input and steps once, so calls
 * to it form a sequence of separate frames. Keys held in one frame stay down until released, which
 * several tests depend on.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Tavrel.Engine.Tests.UI;

public class InputFieldTests
{
    // Text starts at x = 110 and, headless, each character is 8 pixels wide.
    private static (UiFixture Ui, InputField Field, List<string> Ends) Focused(int limit = 0, string text = "")
    {
        var ui = new UiFixture();
        var field = ui.Add("Name", 100, 100, 300, 36).AddComponent<InputField>(f => f.CharacterLimit = limit);
        field.Text = text;
        var ends = new List<string>();
        field.OnEndEdit += (_, t) => ends.Add(t);
        ui.Step();
        // The click lands inside the field but right of the short texts used here, so the caret
        // goes behind the last character.
        ui.Click(390, 118);
        return (ui, field, ends);
    }

    private static void Frame(UiFixture ui, Action<ScriptedInputSource> act)
    {
        ui.Script.Then(act);
        ui.Step();
    }

    [Fact]
    public void Typing_backspace_and_paste_edit_at_the_caret()
    {
        var (ui, field, _) = Focused();
        Assert.True(field.IsFocused);

        Frame(ui, s => s.Type("Zoë 2"));
        Assert.Equal("Zoë 2", field.Text);
        Frame(ui, s => s.Tap(Key.Backspace));
        Assert.Equal("Zoë ", field.Text);

        // The line break comes out as a space, since the field holds a single line.
        ui.Script.Clipboard = "the\nBrave";
        Frame(ui, s => { s.Hold(Key.LeftControl); s.Tap(Key.V); });
        // Control stays down until released, and would otherwise still be held for the keys that
        // follow.
        Frame(ui, s => s.Release(Key.LeftControl));
        Assert.Equal("Zoë the Brave", field.Text);

        // Home puts the caret at 0, Delete removes "Z", Right moves to 1 behind "o", and "é" goes
        // in there, leaving the caret at 2.
        Frame(ui, s => s.Tap(Key.Home));
        Frame(ui, s => s.Tap(Key.Delete));
        Frame(ui, s => s.Tap(Key.Right));
        Frame(ui, s => s.Type("é"));
        Assert.Equal("oéë the Brave", field.Text);
        Assert.Equal(2, field.CaretPosition);
    }

    [Theory]
    [InlineData(5, "abcdefgh", "abcde")]
    [InlineData(0, "a€b\u2713c\u0007d", "abcd")]   // outside Latin-1 and control characters are dropped
    [InlineData(3, "ÿ\u00A0xyz", "ÿ\u00A0x")]
    public void Typed_text_keeps_to_the_limit_and_to_Latin1(int limit, string typed, string expected)
    {
        // A limit of 0 means no limit. The last case shows that the non-breaking space and "ÿ",
        // the top of Latin-1, are kept and count towards the limit.
        var (ui, field, _) = Focused(limit);
        Frame(ui, s => s.Type(typed));
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void A_click_puts_the_caret_between_the_nearest_characters()
    {
        var (ui, field, _) = Focused(text: "abcdef");
        // Characters are 8 pixels wide, so 3 pixels into the third one is nearer its left edge,
        // caret 2, and 5 pixels is nearer its right edge, caret 3.
        ui.Click(110 + 8 * 2 + 3, 118);
        Assert.Equal(2, field.CaretPosition);
        ui.Click(110 + 8 * 2 + 5, 118);
        Assert.Equal(3, field.CaretPosition);
    }

    [Fact]
    public void Enter_ends_the_edit_and_escape_restores_the_text_from_before()
    {
        var (ui, field, ends) = Focused(text: "Old");
        Frame(ui, s => s.Type("er"));
        Frame(ui, s => s.Tap(Key.Enter));
        Assert.False(field.IsFocused);
        Assert.Equal(["Older"], ends);
        Assert.False(ui.Input.KeyWentDown(Key.Enter));   // the key that ended the edit stays in the UI

        ui.Click(390, 118);
        Frame(ui, s => s.Type("!!"));
        Frame(ui, s => s.Tap(Key.Escape));
        Assert.Equal("Older", field.Text);
        // Escape reports an end of edit too, with the restored text rather than the typed one.
        Assert.Equal(["Older", "Older"], ends);

        ui.Click(390, 118);
        ui.Click(900, 600);   // a press elsewhere ends the edit too
        Assert.Equal(3, ends.Count);
    }

    [Fact]
    public void While_the_field_has_the_keyboard_the_world_sees_no_keys()
    {
        var (ui, field, _) = Focused();
        Frame(ui, s => { s.Hold(Key.W); s.Hold(Key.Space); s.Type("w "); });
        Assert.Equal("w ", field.Text);
        Assert.Equal(0f, ui.Input.AxisRaw("Vertical"));
        Assert.False(ui.Input.ButtonHeld("Jump"));
        Assert.Equal("", ui.Input.TypedText);

        Frame(ui, s => s.Tap(Key.Enter));
        // W is still held from the first frame. The frame with Enter belongs to the field, so the
        // world is checked one frame later.
        Frame(ui, _ => { });
        Assert.Equal(1f, ui.Input.AxisRaw("Vertical"));
    }

    [Fact]
    public void Selections_from_keys_and_drags_are_replaced_cut_and_deleted()
    {
        // The text already fills the limit of 6, so typing can only work if the selection is
        // removed before the new text is measured.
        var (ui, field, _) = Focused(limit: 6, text: "Tavrel");

        Frame(ui, s => { s.Hold(Key.LeftControl); s.Tap(Key.A); });
        Frame(ui, s => s.Release(Key.LeftControl));
        Frame(ui, s => s.Type("Elfling"));   // replaces everything, kept to the limit
        Assert.Equal("Elflin", field.Text);

        Frame(ui, s => { s.Hold(Key.LeftShift); s.Tap(Key.Home); });
        Frame(ui, s => { s.Release(Key.LeftShift); s.Tap(Key.Right); });   // collapses to the end
        Frame(ui, s => { s.Hold(Key.LeftShift); s.Tap(Key.Left); });
        // Shift is still held from the frame before, so this widens the selection to "in", and one
        // Backspace then removes both characters.
        Frame(ui, s => s.Tap(Key.Left));
        Frame(ui, s => { s.Release(Key.LeftShift); s.Tap(Key.Backspace); });
        Assert.Equal("Elfl", field.Text);

        ui.Drag(new Vector2(110 + 8 * 1, 118), new Vector2(110 + 8 * 3, 118));   // drag over "lf"
        Assert.Equal("lf", field.SelectedText);
        Frame(ui, s => { s.Hold(Key.LeftControl); s.Tap(Key.X); });
        Frame(ui, s => s.Release(Key.LeftControl));
        Assert.Equal("El", field.Text);
        Assert.Equal("lf", ui.Script.Clipboard);
    }
}
