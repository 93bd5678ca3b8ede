/*
 * Checks the fill colour a button is drawn with against the dark theme, for combinations of
 * pointer position, held mouse and the interactable flag. Each test scripts the mouse, steps the
 * UI so the button takes in that input, then draws and looks for the rectangle command whose area
 * equals the button's.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Tavrel.Engine.Tests.UI;

public class ButtonLookTests
{
    public enum Look { Normal, Hover, Pressed, Disabled }

    [Theory]
    [InlineData(true, false, false, Look.Normal)]
    [InlineData(true, true, false, Look.Hover)]
    [InlineData(true, true, true, Look.Pressed)]
    [InlineData(false, true, true, Look.Disabled)]
    [InlineData(false, false, false, Look.Disabled)]
    public void The_fill_follows_the_pointer_and_the_flag(bool interactable, bool pointerOn, bool held, Look expected)
    {
        var ui = new UiFixture();
        var button = ui.Add("Btn", 100, 100, 120, 40).AddComponent<Button>(b => b.Text = "Go");
        button.Interactable = interactable;
        // The button covers x 100 to 220 and y 100 to 140, so the first point lies on it and the
        // second well outside.
        ui.Script.MousePosition = pointerOn ? new Vector2(150, 120) : new Vector2(600, 600);
        if (held) ui.Script.HoldMouse(0);
        ui.Step();

        var fill = ui.Draw().Commands.First(c => c.Kind == "rect" && c.Rect == button.ScreenRect).Color;

        // Disabled outranks the pointer: a held mouse on a non-interactable button still gives the
        // disabled colour.
        var theme = Theme.Dark;
        Color32 want = expected switch
        {
            Look.Hover => theme.ButtonHover,
            Look.Pressed => theme.ButtonPressed,
            Look.Disabled => theme.ButtonDisabled,
            _ => theme.ButtonNormal,
        };
        Assert.Equal(want, fill);
    }

    [Fact]
    public void A_pressed_button_looks_pressed_only_while_the_pointer_stays_on_it()
    {
        var ui = new UiFixture();
        var button = ui.Add("Btn", 100, 100, 120, 40).AddComponent<Button>();
        ui.Script.MousePosition = new Vector2(150, 120);
        ui.Script.HoldMouse(0);
        ui.Step();
        // The mouse stays held while the pointer leaves, so the press has begun on the button but
        // no longer shows.
        ui.Script.MousePosition = new Vector2(600, 600);
        ui.Step();

        var fill = ui.Draw().Commands.First(c => c.Kind == "rect" && c.Rect == button.ScreenRect).Color;
        Assert.Equal(Theme.Dark.ButtonNormal, fill);
    }
}
