/*
 * Checks which object a pointer press, drag or release belongs to, and what of it the world still
 * sees. Mouse input is scripted on a UiFixture, a step routes it, and the results are read from
 * OnClick subscribers, from click handlers on the object and from ui.Input. ButtonAt supplies the
 * single-button scene, while tests on overlap, panels, layout and templates build their own. A
 * scene needs a step after it is built, so that rectangles are laid out before they are read.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Records the button's Interactable flag at the moment of each click, or true when the target
    /// has no Button. The list length therefore gives the number of clicks and its values the state
    /// seen.
    /// </summary>
    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public readonly List<bool> SeenInteractable = new();
        public void OnPointerClick(PointerClick click) =>
            SeenInteractable.Add(click.Target.GetComponent<Button>()?.Interactable ?? true);
    }

    /// <summary>
    /// With (100, 100) the button covers x 100 to 220 and y 100 to 140, which the fixed pointer
    /// positions in the tests rely on.
    /// </summary>
    private static (UiFixture Ui, Button Button, ClickCounter Handler) ButtonAt(float x, float y)
    {
        var ui = new UiFixture();
        var obj = ui.Add("Btn", x, y, 120, 40);
        var button = obj.AddComponent<Button>();
        var handler = obj.AddComponent<ClickCounter>();
        ui.Step();
        return (ui, button, handler);
    }

    [Fact]
    public void A_click_raises_onClick_once_and_reaches_every_handler_on_the_object()
    {
        var (ui, button, handler) = ButtonAt(100, 100);
        var clicks = 0;
        button.OnClick += (_, _) => clicks++;

        ui.Click(150, 120);
        // Idle steps after the release would expose a click that is raised again on later frames.
        ui.Step(5);

        Assert.Equal(1, clicks);
        Assert.Equal([true], handler.SeenInteractable);
        Assert.True(ui.Input.MouseClaimedByUi(0) || !ui.Input.MouseWentUp(0));
    }

    [Fact]
    public void A_non_interactable_button_raises_nothing_but_its_handlers_see_the_flag()
    {
        var (ui, button, handler) = ButtonAt(100, 100);
        // The flag silences OnClick only. Handlers on the object are still called and have to look
        // at the flag themselves.
        button.Interactable = false;
        var clicks = 0;
        button.OnClick += (_, _) => clicks++;

        ui.Click(150, 120);

        Assert.Equal(0, clicks);
        Assert.Equal([false], handler.SeenInteractable);
    }

    [Theory]
    [InlineData(150, 120, 300, 300, 0)]   // released elsewhere: no click
    [InlineData(300, 300, 150, 120, 0)]   // pressed elsewhere, released on it: no click
    [InlineData(110, 105, 200, 130, 1)]   // moved within the button: still a click
    public void A_click_needs_press_and_release_on_the_same_object(float x0, float y0, float x1, float y1, int expected)
    {
        var (ui, button, _) = ButtonAt(100, 100);
        var clicks = 0;
        button.OnClick += (_, _) => clicks++;

        // The third case travels 90 pixels across and 25 down but ends at (200, 130), still inside
        // the button, so distance alone does not cancel a click.
        ui.Drag(new Vector2(x0, y0), new Vector2(x1, y1));

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_hidden_button_takes_no_clicks()
    {
        var (ui, button, handler) = ButtonAt(100, 100);
        button.SceneObject.SetActive(false);

        ui.Click(150, 120);

        Assert.Empty(handler.SeenInteractable);
        // The pointer rests where the button was, so this shows that an inactive object is no
        // longer a hit target.
        Assert.False(ui.Input.PointerOverUi);
    }

    [Fact]
    public void Overlapping_controls_the_later_sibling_and_the_higher_canvas_take_the_click()
    {
        var ui = new UiFixture();
        // Below covers 100 to 300 by 100 to 200 and Above 150 to 350 by 120 to 220, so (170, 130)
        // is in both and (110, 110) only in Below.
        var below = ui.Add("Below", 100, 100, 200, 100).AddComponent<Button>();
        var above = ui.Add("Above", 150, 120, 200, 100).AddComponent<Button>();
        var log = new List<string>();
        below.OnClick += (_, _) => log.Add("below");
        above.OnClick += (_, _) => log.Add("above");
        ui.Step();

        ui.Click(170, 130);   // overlap: the later sibling
        ui.Click(110, 110);   // only the lower one

        var topCanvas = new SceneObject("Top");
        topCanvas.AddComponent<Canvas>(c => c.SortOrder = 10);
        var modal = new SceneObject("Modal");
        modal.Transform.SetParent(topCanvas.Transform);
        modal.AddComponent<Image>();   // a full-screen panel blocks everything under it
        // The same point that hit Above before; the log must stay at two entries.
        ui.Click(170, 130);

        Assert.Equal(["above", "below"], log);
    }

    [Fact]
    public void A_click_on_a_panel_does_not_reach_the_world_but_a_click_beside_it_does()
    {
        var ui = new UiFixture();
        ui.Add("Panel", 0, 0, 300, 720).AddComponent<Image>();
        ui.Step();

        // Press and release go into separate steps, so that each edge can be checked in its own
        // frame.
        ui.Script.Then(s => { s.MousePosition = new Vector2(100, 100); s.HoldMouse(0); });
        ui.Step();
        Assert.True(ui.Input.PointerOverUi);
        Assert.False(ui.Input.MouseWentDown(0));
        // The mapped button is hidden together with the raw mouse button, or game code reading
        // "Fire1" would act on a click meant for the panel.
        Assert.False(ui.Input.ButtonWentDown("Fire1"));
        ui.Script.Then(s => s.ReleaseMouse(0));
        ui.Step();
        Assert.False(ui.Input.MouseWentUp(0));

        ui.Script.Then(s => s.HoldMouse(1));   // nor does a right-button drag that starts on it
        ui.Step();
        Assert.False(ui.Input.MouseWentDown(1));
        // The release happens at x 800, well off the 300-pixel panel, and is still withheld: where
        // the press began decides who owns the whole drag.
        ui.Script.Then(s => { s.MousePosition = new Vector2(800, 400); s.ReleaseMouse(1); });
        ui.Step();
        Assert.False(ui.Input.MouseWentUp(1));

        ui.Script.Then(s => { s.MousePosition = new Vector2(800, 400); s.HoldMouse(0); });
        ui.Step();
        Assert.False(ui.Input.PointerOverUi);
        Assert.True(ui.Input.MouseWentDown(0));
        Assert.True(ui.Input.ButtonWentDown("Fire1"));
    }

    [Fact]
    public void Layout_scales_from_the_reference_screen_and_keeps_anchored_boxes_at_their_edge()
    {
        var ui = new UiFixture();
        var corner = ui.Add("Corner", 0, 0, 100, 50);
        // Anchor and pivot are both the bottom right corner, so the offset of -10 is a margin from
        // the right and bottom edges.
        corner.GetComponent<UiRect>()!.Place(Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
        var button = corner.AddComponent<Button>();
        ui.Script.ScreenWidth = 2560;
        ui.Script.ScreenHeight = 1440;
        ui.Step();

        // The scale is 2, margin included: 2560 - 20 - 200 = 2340 and 1440 - 20 - 100 = 1320.
        Assert.Equal(new ScreenRect(2340, 1320, 200, 100), button.ScreenRect);

        ui.Script.ScreenWidth = 1920;   // wider than 16:9: height decides the scale
        ui.Script.ScreenHeight = 720;
        ui.Step();
        // The scale is 1 here: 1920 - 10 - 100 = 1810 and 720 - 10 - 50 = 660. Scaling by width
        // would have made the box 150 wide.
        Assert.Equal(new ScreenRect(1810, 660, 100, 50), button.ScreenRect);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_others_still_run()
    {
        var (ui, button, handler) = ButtonAt(100, 100);
        button.OnClick += (_, _) => throw new InvalidOperationException("boom");
        // Capture has to start before the click, since the exception is logged while the click is
        // being delivered.
        using var log = global::Engine.Services.Log.Capture();

        ui.Click(150, 120);

        Assert.Single(handler.SeenInteractable);
        Assert.Contains(log.Lines, l => l.Contains("boom"));
    }

    [Fact]
    public void Copies_of_an_entry_template_take_their_own_clicks_and_captions()
    {
        var ui = new UiFixture();
        var template = SceneObject.CreateTemplate("Entry");
        template.AttachComponent(new UiRect()).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 30));
        var original = template.AddComponent<Button>(b => b.Text = "template");
        var originalClicks = 0;
        // Subscribed before the copies are made, so the zero checked below shows that a copy does
        // not carry the template's subscribers along.
        original.OnClick += (_, _) => originalClicks++;
        template.AddComponent<ClickCounter>();

        var first = ui.World.Instantiate(template, ui.CanvasObject.Transform);
        var second = ui.World.Instantiate(template, ui.CanvasObject.Transform);
        // Both copies start at the same place and are 30 high. Without this move the later sibling
        // would cover the first and take the click at (50, 10).
        second.GetComponent<UiRect>()!.Position = new Vector2(0, 40);
        second.GetComponent<Button>()!.Text = "second";
        var firstClicks = 0;
        first.GetComponent<Button>()!.OnClick += (_, _) => firstClicks++;
        ui.Step();

        ui.Click(50, 10);

        Assert.Equal(1, firstClicks);
        Assert.Equal(0, originalClicks);
        Assert.Single(first.GetComponent<ClickCounter>()!.SeenInteractable);
        Assert.Empty(second.GetComponent<ClickCounter>()!.SeenInteractable);
        // Renaming the second copy must leave the first one's caption as the template had it.
        Assert.Equal("template", first.GetComponent<Button>()!.Text);
        Assert.True(ui.Draw().ShowsText("second"));
    }

    [Fact]
    public void A_press_whose_release_was_never_reported_ends_without_a_click()
    {
        var (ui, button, handler) = ButtonAt(100, 100);
        var source = new global::Engine.Input.ScriptedInputSource { MousePosition = new Vector2(150, 120) };
        ui.Input.Source = source;
        source.HoldMouse(0);
        ui.Step();
        // The press has to be registered before the source is swapped, otherwise the check for
        // null below would prove nothing.
        Assert.Equal(button.SceneObject, ui.Ui.PressedObject);

        ui.Input.Source = new global::Engine.Input.ScriptedInputSource { MousePosition = new Vector2(150, 120) };   // the button is simply up now
        ui.Step();

        Assert.Null(ui.Ui.PressedObject);
        // The pointer is still over the button, so position alone would have allowed a click;
        // without a reported release there is none.
        Assert.Empty(handler.SeenInteractable);
    }
}
