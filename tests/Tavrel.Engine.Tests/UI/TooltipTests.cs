/*
 * Rests a scripted pointer on a button and counts frames at 60 a second to find when its tooltip
 * appears and what takes it away.
 */
using System.Numerics;
using Engine.UI;

namespace Tavrel.Engine.Tests.UI;

public class TooltipTests
{
    [Fact]
    public void A_tooltip_shows_after_the_pointer_rests_and_goes_when_it_leaves_or_presses()
    {
        var ui = new UiFixture();
        var obj = ui.Add("Btn", 100, 100, 120, 40);
        obj.AddComponent<Button>();
        obj.AddComponent<Tooltip>(t => t.Text = "Next hair");
        ui.Script.MousePosition = new Vector2(150, 120);

        ui.Step(20);   // a third of a second: not yet
        Assert.Null(ui.Ui.ShownTooltip);
        // Thirty frames in all, so the delay ends between a third and half a second.
        ui.Step(10);
        Assert.Equal("Next hair", ui.Ui.ShownTooltip);
        Assert.True(ui.Draw().ShowsText("Next hair"));

        ui.Script.HoldMouse(0);
        ui.Step();
        Assert.Null(ui.Ui.ShownTooltip);
        ui.Script.ReleaseMouse(0);
        // Well outside the button's box, and 40 frames is longer than the delay that showed the
        // tooltip before.
        ui.Script.MousePosition = new Vector2(600, 600);
        ui.Step(40);
        Assert.Null(ui.Ui.ShownTooltip);
    }
}
