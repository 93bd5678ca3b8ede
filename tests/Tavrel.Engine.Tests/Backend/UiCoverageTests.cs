/*
 * Checks the rectangles that UiCoverage.Rectangles builds from the bounds of UI draws, the areas
 * to be pasted back over a picture. They must cover each draw with its slack, leave open areas
 * alone, never overlap and stay few. Cover runs the calculation on a 1280×720 screen, and Covered
 * asks whether a point lies in any result.
 */
using Engine.Backend;
using Engine.UI;

namespace Tavrel.Engine.Tests.Backend;

public class UiCoverageTests
{
    private const int Width = 1280;
    private const int Height = 720;

    private static List<ScreenRect> Cover(params ScreenRect[] draws)
        => UiCoverage.Rectangles(draws.Length, i => draws[i], Width, Height);

    private static bool Covered(List<ScreenRect> rects, float x, float y) => rects.Any(r => r.Contains(new(x, y)));

    [Fact]
    public void Every_pixel_of_every_draw_and_its_slack_is_covered_and_the_open_stage_is_not()
    {
        // A side panel, a top bar, a caption straddling cell edges, a line at the screen's edge.
        ScreenRect[] draws = [new(16, 16, 410, 690), new(490, 14, 780, 44), new(700.5f, 300.25f, 33.3f, 12.7f), new(1270, 710, 10, 10)];
        var rects = Cover(draws);
        // Bounds are widened to whole pixels before the slack is added: the caption from 700.5 to
        // 733.8 is checked as 700 to 734. Pixels beyond the screen's edge are left out, and the
        // +0.5 samples pixel centres.
        foreach (var d in draws)
            for (var x = MathF.Floor(d.X) - UiCoverage.Slack; x < MathF.Ceiling(d.Right) + UiCoverage.Slack; x++)
                for (var y = MathF.Floor(d.Y) - UiCoverage.Slack; y < MathF.Ceiling(d.Bottom) + UiCoverage.Slack; y++)
                    if (x is >= 0 and < Width && y is >= 0 and < Height)
                        Assert.True(Covered(rects, x + 0.5f, y + 0.5f), $"pixel {x},{y} of {d} is not pasted back");
        // The stage between the panels stays untouched, and no pixel is pasted twice.
        Assert.False(Covered(rects, 900, 400));
        Assert.False(Covered(rects, 600, 600));
        var area = rects.Sum(r => r.Width * r.Height);
        var union = 0;
        for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++)
                if (Covered(rects, x + 0.5f, y + 0.5f)) union++;
        // A pixel in two rectangles would count twice in the area but once in the union, so
        // equality rules out overlap.
        Assert.Equal(union, area);
        Assert.True(area < Width * Height / 2, $"{area} pixels pasted for panels on a third of the screen");
    }

    [Fact]
    public void A_tall_panel_is_one_rectangle_and_nothing_drawn_pastes_nothing()
    {
        Assert.Single(Cover(new ScreenRect(16, 16, 410, 690)));
        Assert.Empty(Cover());
        // Starts at x = 2000, wholly to the right of the 1280 pixel screen.
        Assert.Empty(Cover(new ScreenRect(2000, 10, 50, 50)));
    }
}
