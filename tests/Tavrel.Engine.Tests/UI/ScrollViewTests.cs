/*
 * Checks scrolling by wheel, by dragging the content and by dragging the bar, and that what is
 * drawn, reported and clickable agrees with the offset. Fixture builds one list whose sizes give
 * round numbers: the viewport runs from y 104 to 196, and entry i starts at 104 + 30i less the
 * offset. Tests change the offset by pointer or by code, then compare it with rectangles, drawn
 * commands or clicks. After a change made in code a step must run before positions are read.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.Engine.Tests.UI;

public class ScrollViewTests
{
    // A 100-pixel view (92 inside its padding) over ten 30-pixel entries: 300 pixels, so it scrolls 208.
    private static (UiFixture Ui, ScrollView View, List<Button> Rows) Fixture()
    {
        var ui = new UiFixture();
        var viewObj = ui.Add("List", 100, 100, 200, 100);
        var content = new SceneObject("Content");
        content.Transform.SetParent(viewObj.Transform);
        var contentRect = content.AttachComponent(new UiRect());
        // Zero padding and spacing make the content exactly 10 x 30 pixels; other values would
        // upset the numbers in every test here.
        content.AddComponent<VerticalLayout>(l => { l.Padding = 0; l.Spacing = 0; });
        var view = viewObj.AddComponent<ScrollView>(v => v.Content = contentRect);
        var rows = new List<Button>();
        for (var i = 0; i < 10; i++)
        {
            // The position is left at zero because the vertical layout places the rows.
            var row = ui.Add($"Row{i}", 0, 0, 200, 30, content);
            rows.Add(row.AddComponent<Button>(b => b.Text = $"Preset {i}"));
        }
        ui.Step();
        return (ui, view, rows);
    }

    [Fact]
    public void The_wheel_scrolls_and_stops_at_both_ends()
    {
        var (ui, view, _) = Fixture();
        var offsets = new List<float>();
        // A notch is 40 pixels and negative scrolls down: 40, then held at 208, then 208 - 80 =
        // 128, then held at 0.
        foreach (var notches in new[] { -1f, -100f, 2f, 100f })
        {
            ui.Script.Then(s => { s.MousePosition = new Vector2(150, 150); s.Scroll(notches); });
            ui.Step();
            offsets.Add(view.ScrollOffset);
        }
        Assert.Equal([40f, 208f, 128f, 0f], offsets);
        Assert.Equal(0f, ui.Input.Wheel);   // the list used it
    }

    [Fact]
    public void Dragging_moves_the_content_and_does_not_click_the_entry_under_the_press()
    {
        var (ui, view, rows) = Fixture();
        var clicked = 0;
        foreach (var r in rows) r.OnClick += (_, _) => clicked++;

        // The press lands on entry 2, and the content follows the pointer by 50 pixels, so the
        // release is over the same entry. Only the drag keeps it from being a click.
        ui.Drag(new Vector2(150, 180), new Vector2(150, 130));

        Assert.Equal(50f, view.ScrollOffset, 3);
        Assert.Equal(0, clicked);
        Assert.Equal(104 - 50f, rows[0].ScreenRect.Y, 3);
    }

    [Fact]
    public void Entries_outside_the_viewport_are_clipped_and_cannot_be_clicked()
    {
        var (ui, view, rows) = Fixture();
        var clicked = new List<int>();
        for (var i = 0; i < rows.Count; i++)
        {
            // The lambda needs its own copy, since the loop variable is shared and would read 10
            // by the time of a click.
            var index = i;
            rows[i].OnClick += (_, _) => clicked.Add(index);
        }

        var painter = ui.Draw();
        Assert.True(painter.ShowsText("Preset 0"));
        Assert.True(painter.ShowsText("Preset 2"));
        // Entry 4 starts at 224, below the viewport's end. Entry 3 starts at 194 and shows two
        // pixels, so it is not checked.
        Assert.False(painter.ShowsText("Preset 4"));

        ui.Click(150, 220);   // where entry 3 lies, below the viewport
        ui.Click(150, 110);   // entry 0
        // Held to the limit of 208, which puts entry 9 at 166 to 196, under the click at 190.
        view.ScrollOffset = 1000;
        ui.Step();
        ui.Click(150, 190);   // now the last entry is at the bottom
        Assert.Equal([0, 9], clicked);
    }

    [Fact]
    public void Dragging_the_scrollbar_moves_the_thumb_with_the_pointer()
    {
        // Track 88 pixels, thumb 27 (92 of 300 shown): 61 pixels of travel for 208 of scrolling.
        var (ui, view, _) = Fixture();
        // Moves 30.5 pixels, half of the 61 of travel, so the offset becomes half of 208.
        ui.Drag(new Vector2(296, 120), new Vector2(296, 150.5f));
        Assert.Equal(104f, view.ScrollOffset, 1);

        var painter = ui.Draw();
        var thumb = painter.Commands.Last(c => c.Kind == "rect" && c.Rect.X == 293);
        Assert.Equal(106 + 30.5f, thumb.Rect.Y, 1);   // drawn where the pointer left it, above the entries
        Assert.True(painter.Commands.IndexOf(thumb) > painter.Commands.FindLastIndex(c => c.Text == "Preset 3"));
    }

    [Fact]
    public void The_scrollbar_and_the_visible_part_of_each_entry_are_reported_as_drawn()
    {
        // Scrolled 104: entry i spans 30i..30i+30 on screen, the viewport 104..196.
        var (ui, view, rows) = Fixture();
        view.ScrollOffset = 104;
        ui.Step();
        var drawn = ui.Draw().Commands.Last(c => c.Kind == "rect" && c.Rect.X == 293).Rect;
        Assert.Equal(drawn, view.ScrollbarThumb);

        var visible = ui.Ui.PointerTargets().ToDictionary(t => t.Element, t => t.Visible);
        Assert.Equal(0f, visible[rows[0]].Height);             // scrolled out above
        // Entry 3 lies at 90 to 120, and the 14 pixels above 104 are cut off, leaving 16.
        Assert.Equal(new ScreenRect(104, 104, 192, 16), visible[rows[3]]); // cut by the viewport's top
        Assert.Equal(rows[4].ScreenRect.Y, visible[rows[4]].Y);
        Assert.Equal(30f, visible[rows[4]].Height);            // wholly in view

        // The three entries left take 90 pixels of the 92 available.
        for (var i = 3; i < 10; i++) rows[i].SceneObject.SetActive(false);
        ui.Step();
        Assert.Null(view.ScrollbarThumb);                      // three entries fit: no bar
    }
}
