using System.Numerics;
using Engine.Services;
using Engine.UI;

namespace Tavrel.Engine.Tests.UI;

/// <summary>
/// The notices of logged errors, headless: what they show and for how long. Other tests log
/// errors in parallel, so each check looks only at its own lines (marked with an id), and
/// keeps room for theirs where it is not the limit itself that is tested.
/// </summary>
public sealed class LogNoticesTests
{
    private readonly string _id = Guid.NewGuid().ToString("N")[..8];

    private string[] Mine(LogNotices notices) => notices.Shown.Where(t => t.Contains(_id)).ToArray();

    [Fact]
    public void An_error_shows_a_notice_that_says_where_the_log_is_lets_clicks_through_and_fades_out()
    {
        var ui = new UiFixture();
        var notices = LogNotices.Add(n => n.MaxShown = 64);
        ui.Step();
        Log.Info($"{_id} only information");
        Log.Error($"{_id} The skin texture \"HumanSkin_0_0\" is not a readable PNG image.");
        ui.Step();

        Assert.Equal(new[] { $"{_id} The skin texture \"HumanSkin_0_0\" is not a readable PNG image." }, Mine(notices));
        Assert.Contains(Log.FilePath ?? "the error output", notices.Caption);
        var painter = ui.Draw();
        Assert.True(painter.ShowsText(Mine(notices)[0]), "the notice is not drawn");
        // At the bottom middle of the screen, over the world: a click there is not the UI's.
        var drawn = painter.Texts.First(t => t.Text?.Contains(_id) == true);
        Assert.True(drawn.Rect.Y > 600 && drawn.Rect.X > 200 && drawn.Rect.Right < 1080, $"the notice is drawn at {drawn.Rect}");
        Assert.Null(ui.Ui.HitTest(new Vector2(drawn.Rect.X + 20, drawn.Rect.Y + 5)));

        ui.Step((int)(notices.Seconds * 60) - 30);
        Assert.Single(Mine(notices));
        ui.Step(40);
        Assert.Empty(Mine(notices));
    }

    [Fact]
    public void Notices_are_newest_first_at_most_a_few_and_a_flood_updates_its_own_notice()
    {
        var ui = new UiFixture();
        var notices = LogNotices.Add();
        ui.Step();
        for (var i = 1; i <= 4; i++) Log.Error($"{_id} failure {i}");
        ui.Step();
        // Three at most: the oldest gives way (to other tests' lines too, which may come between).
        Assert.InRange(notices.Shown.Count, 3, notices.MaxShown);
        var mine = Mine(notices);
        Assert.DoesNotContain($"{_id} failure 1", mine);
        Assert.Equal(mine.OrderDescending(StringComparer.Ordinal), mine);
        Assert.Equal($"{_id} failure 4", mine[0]);

        notices.MaxShown = 64;
        for (var i = 0; i < 50; i++) Log.Error($"{_id} Cannot load \"T{i}\" from the shared bundle.");
        Log.FlushRepeats();
        ui.Step();
        var flood = Mine(notices).Where(t => t.Contains("Cannot load")).ToArray();
        Assert.Equal(new[] { $"{_id} Cannot load \"…\" from the shared bundle. … (repeated 49 more times with other names)" }, flood);
    }
}
