/*
 * Checks how UiDrawBatcher groups UI draws by texture and clip without changing what ends up on
 * top. Run adds named draws, counts the batches and then flushes. Each draw's callback records its
 * name, so the list shows the real drawing order, and the clips handed to Flush are kept beside
 * it.
 */
using Engine.Backend;
using Engine.UI;

namespace Tavrel.Engine.Tests.Backend;

public class UiDrawBatcherTests
{
    /// <summary>
    /// Left ends at x = 100 and Right starts at 200, so they never overlap and their draws may pass
    /// each other.
    /// </summary>
    private static readonly ScreenRect Left = new(0, 0, 100, 40);
    private static readonly ScreenRect Right = new(200, 0, 100, 40);

    private static (List<string> Order, List<ScreenRect?> Clips, int Batches) Run(params (uint Texture, ScreenRect? Clip, ScreenRect Bounds, string Name)[] draws)
    {
        var batcher = new UiDrawBatcher();
        var order = new List<string>();
        foreach (var d in draws) batcher.Add(d.Texture, d.Clip, d.Bounds, () => order.Add(d.Name));
        var batches = batcher.BatchCount;
        var clips = new List<ScreenRect?>();
        batcher.Flush(c => clips.Add(c));
        return (order, clips, batches);
    }

    [Fact]
    public void Separate_buttons_draw_all_their_shapes_then_all_their_captions()
    {
        // The right box overlaps nothing drawn since the first batch, so it joins the left box
        // there. The texts share the second batch.
        var (order, _, batches) = Run(
            (1, null, Left, "left box"), (2, null, Left, "left text"),
            (1, null, Right, "right box"), (2, null, Right, "right text"));
        Assert.Equal(["left box", "right box", "left text", "right text"], order);
        Assert.Equal(2, batches);
    }

    [Fact]
    public void A_draw_never_moves_before_something_it_overlaps()
    {
        // A pop-up (shapes) over a caption (text) over a panel (shapes): three batches, in order.
        var (order, _, batches) = Run(
            (1, null, Left, "panel"), (2, null, Left, "caption"), (1, null, Left, "pop-up"), (2, null, Right, "far text"));
        // The pop-up has the panel's texture but overlaps the caption drawn after it, so it needs
        // a third batch. The far text touches nothing and joins the caption, ahead of the pop-up.
        Assert.Equal(["panel", "caption", "far text", "pop-up"], order);
        Assert.Equal(3, batches);
    }

    [Fact]
    public void Clips_are_part_of_the_batch_and_clipped_away_draws_are_dropped()
    {
        // The clip ends at x = 150: Left fits inside it, while Right, from 200, is entirely
        // outside and is dropped.
        var clip = new ScreenRect(0, 0, 150, 40);
        var (order, clips, _) = Run(
            (1, clip, Left, "inside"), (1, null, Right, "outside"), (1, clip, Right, "clipped away"));
        Assert.Equal(["inside", "outside"], order);
        Assert.Equal([clip, null], clips);
    }
}
