/*
 * Runs the toast stack in a UiFixture world and reads the result three ways: from the list of
 * shown toasts, from the captured log and from the texts a recording painter receives. The static
 * Show only hands a toast over, and the next stepped frame puts it in the list, so a Step stands
 * between showing and checking. Toasts is added and stepped once before anything is shown.
 */
using System.Numerics;
using Engine.Services;
using Engine.UI;

namespace Tavrel.Engine.Tests.UI;

/// <summary>
/// The toasts, headless: where they show, how long, how many, and that work on other threads
/// reaches the screen through the frame. Other tests show toasts in parallel, so each check
/// looks only at its own (marked with an id) and keeps room for theirs.
/// </summary>
public sealed class ToastsTests
{
    /// <summary>
    /// Eight hex digits, fresh for each test because xUnit builds a new instance of the class per
    /// test.
    /// </summary>
    private readonly string _id = Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Keeps the order of ShownToasts, so the first entry is the oldest toast of this test and the
    /// last is the newest.
    /// </summary>
    private string[] Mine(Toasts toasts) => toasts.ShownToasts.Select(t => t.Message).Where(t => t.Contains(_id)).ToArray();

    [Fact]
    public void A_toast_shows_bottom_centre_lets_clicks_through_is_logged_and_fades_out()
    {
        var ui = new UiFixture();
        var toasts = Toasts.Add(t => t.MaxShown = 64);
        ui.Step();
        using var log = Log.Capture();
        Toasts.Show($"{_id} Saved \"Knight\".", ToastKind.Success);
        ui.Step();

        Assert.Equal(new[] { $"{_id} Saved \"Knight\"." }, Mine(toasts));
        Assert.Contains(log.Lines, l => l == $"info: toast (success): {_id} Saved \"Knight\".");
        var drawn = ui.Draw().Texts.First(t => t.Text?.Contains(_id) == true);
        Assert.True(drawn.Rect.Bottom > 620 && drawn.Rect.X > 300 && drawn.Rect.Right < 980, $"the toast is drawn at {drawn.Rect}");
        // The point lies 20 right of and 5 below the text's top-left corner, so it is on the toast
        // itself, and a null hit means the pointer passes through.
        Assert.Null(ui.Ui.HitTest(new Vector2(drawn.Rect.X + 20, drawn.Rect.Y + 5)));

        // Seconds times 60 is the lifetime in frames. This stops about half a second short of it,
        // and the 40 frames below then run some ten frames past it.
        ui.Step((int)(toasts.Seconds * 60) - 30);
        Assert.Single(Mine(toasts));
        ui.Step(40);
        Assert.Empty(Mine(toasts));
    }

    [Fact]
    public void At_most_three_stack_the_oldest_giving_way_and_a_repeat_freshens_its_own()
    {
        var ui = new UiFixture();
        var toasts = Toasts.Add();
        ui.Step();
        for (var i = 1; i <= 4; i++) Toasts.Show($"{_id} toast {i}");
        ui.Step();
        // A range and not exactly three, because toasts from parallel tests may hold some of the
        // places.
        Assert.InRange(toasts.ShownToasts.Count, 1, 3);
        var mine = Mine(toasts);
        Assert.DoesNotContain($"{_id} toast 1", mine);
        Assert.Equal($"{_id} toast 4", mine[^1]);

        // With the limit raised, only the repeat itself can change how often this text is listed.
        toasts.MaxShown = 64;
        Toasts.Show($"{_id} toast 4");
        ui.Step();
        Assert.Single(Mine(toasts), t => t == $"{_id} toast 4");
    }

    [Fact]
    public void An_error_says_where_the_log_is_and_long_text_wraps_inside_the_toast()
    {
        var ui = new UiFixture();
        var toasts = Toasts.Add(t => t.MaxShown = 64);
        ui.Step();
        Toasts.Show($"{_id} The preset could not be written: the disk is full.", ToastKind.Error);
        var words = string.Join(" ", Enumerable.Repeat("a long explanation of what went wrong", 6));
        Toasts.Show($"{_id} {words}", ToastKind.Warning);
        ui.Step();

        var where = Log.FilePath is { } path ? $"(see {Path.GetFileName(path)} in {Path.GetDirectoryName(path)})" : "(see the error output)";
        Assert.Equal($"{_id} The preset could not be written: the disk is full. {where}", Mine(toasts)[0]);
        var lines = ui.Draw().Texts.Where(t => t.Text is { } s && s.Contains("explanation")).ToArray();
        // The phrase is 37 characters and is repeated six times, 227 with the spaces, so it has to
        // break into several lines while staying within the line limit.
        Assert.InRange(lines.Length, 2, Toasts.MaxLines);
        Assert.All(lines, l => Assert.True(l.Rect.Width <= Toasts.Width, $"a wrapped line is {l.Rect.Width} wide"));
    }

    [Fact]
    public void Toasts_shown_from_other_threads_reach_the_screen_on_the_next_frame()
    {
        var ui = new UiFixture();
        var toasts = Toasts.Add(t => t.MaxShown = 64);
        ui.Step();
        Parallel.For(0, 8, i => Toasts.Show($"{_id} from worker {i}"));
        // Parallel.For returns only after all eight calls have finished, so an empty list here
        // means the toasts wait for a frame and are not merely late.
        Assert.Empty(Mine(toasts));
        ui.Step();
        Assert.Equal(8, Mine(toasts).Length);
    }
}
