using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Shows that the editor is working: a turning ring while a merge, build, restore or switch
/// runs or clicks wait in the queue, with the number of waiting clicks beside it. Shown
/// only when the work lasts past <see cref="ShowAfterSeconds"/>, so quick merges do not
/// flicker; empty otherwise.
/// </summary>
public class BusySpinner : UiElement
{
    /// <summary>
    /// How long the editor must be busy before the ring shows: longer than a Randomise takes
    /// on a software rasteriser (about seven frames), since a turning ring redraws the whole
    /// UI picture on every frame it shows, which would add to the very frames of the edit.
    /// </summary>
    public const double ShowAfterSeconds = 0.3;

    private const int Dashes = 10;
    private double? _busySince;

    /// <summary>Whether the ring shows in this frame.</summary>
    public bool Spinning { get; private set; }

    /// <summary>Clicks waiting in the queue, shown beside the ring.</summary>
    public int Waiting { get; private set; }

    /// <inheritdoc />
    /// <remarks>After the frame's tasks, so a merge that ended in this frame draws no ring.</remarks>
    protected override void OnLateFrame()
    {
        var now = SceneObject.World?.Time ?? 0;
        Waiting = EditorActionQueue.Instance?.Pending ?? 0;
        var busy = Waiting > 0 || !EditorActionQueue.EditorIdle();
        if (!busy) _busySince = null;
        else _busySince ??= now;
        Spinning = _busySince is { } since && now - since >= ShowAfterSeconds;
    }

    /// <inheritdoc />
    protected override void Draw(UiDrawContext context, ScreenRect rect)
    {
        if (!Spinning) return;
        var side = MathF.Min(rect.Width, rect.Height);
        var ring = new ScreenRect(rect.X, rect.Y + (rect.Height - side) / 2, side, side);
        var centre = ring.Center;
        var outer = side * 0.36f;
        var inner = side * 0.2f;
        var width = MathF.Max(1.5f, side * 0.08f);
        // The head turns once a second; the dashes behind it fade out.
        var head = (int)(context.Time * Dashes) % Dashes;
        for (var i = 0; i < Dashes; i++)
        {
            var angle = MathF.Tau * i / Dashes;
            var direction = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var age = (head - i + Dashes) % Dashes;
            var colour = context.Theme.Accent.Fade(1f - age / (float)Dashes * 0.85f);
            context.Painter.DrawLine(centre + direction * inner, centre + direction * outer, width, colour);
        }
        if (Waiting > 0)
        {
            var label = new ScreenRect(ring.Right, rect.Y, MathF.Max(0, rect.Right - ring.Right), rect.Height);
            context.Text($"+{Waiting}", label, FontFace.Strong, 13, context.Theme.TextMuted);
        }
    }
}
