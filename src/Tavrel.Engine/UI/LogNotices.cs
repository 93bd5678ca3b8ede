using System.Collections.Concurrent;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;

namespace Engine.UI;

/// <summary>
/// Shows logged errors in the window, so that a failure a user can see the result of (a
/// black character, a missing piece) also says what failed: a few short notices at the bottom
/// of the screen, newest first, each fading out after <see cref="Seconds"/>, above a caption
/// that names the log file. A run of alike lines the log folded updates its notice with the
/// count rather than adding another. Clicks pass through the notices to the world.
/// </summary>
public sealed class LogNotices : Behaviour
{
    /// <summary>Draw order of the notices' canvas: above everything, the loading panel too.</summary>
    public const int SortOrder = 5000;

    /// <summary>Width of a notice, in reference pixels.</summary>
    public const float Width = 760;

    /// <summary>Height of a notice of one line of small text, in reference pixels.</summary>
    public const float RowHeight = 28;

    /// <summary>Height of a notice whose text takes two lines (the most shown), in reference pixels.</summary>
    public const float TallRowHeight = 44;

    private const float Gap = 4;
    private const float CaptionHeight = 22;
    private const float BottomMargin = 12;
    private const float TextInset = 26;

    /// <summary>The lowest level shown.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Error;

    /// <summary>At most this many notices are shown; an older one gives way to a newer one.</summary>
    public int MaxShown { get; set; } = 3;

    /// <summary>Seconds a notice stays, the last <see cref="FadeSeconds"/> of them fading out.</summary>
    public float Seconds { get; set; } = 8f;

    /// <summary>Seconds a notice takes to fade out.</summary>
    public float FadeSeconds { get; set; } = 1.5f;

    private readonly ConcurrentQueue<LogEntry> _arrived = new();
    private readonly List<Notice> _shown = new();
    private readonly List<(SceneObject Row, Image Panel, Image Mark, Label Text)> _rows = new();
    private SceneObject? _stack;
    private Image? _captionPanel;
    private Label? _caption;
    private IDisposable? _subscription;

    /// <summary>The texts of the notices shown now, newest first.</summary>
    public IReadOnlyList<string> Shown => _shown.Select(n => n.Text).ToArray();

    /// <summary>Reference pixels the notices take up from the bottom edge now (0 when none shows): what the toasts stack above.</summary>
    public float OccupiedHeight { get; private set; }

    /// <summary>The caption under the notices (where the log is), or empty when none is shown.</summary>
    public string Caption => _shown.Count == 0 ? "" : CaptionText();

    /// <summary>Adds the notices on a canvas of their own, drawn over every other one; <paramref name="init"/> sets their settings.</summary>
    public static LogNotices Add(Action<LogNotices>? init = null)
    {
        var canvas = new SceneObject("NoticeCanvas");
        canvas.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        return canvas.AddComponent(init);
    }

    /// <inheritdoc />
    protected internal override void OnWake()
    {
        _subscription = Log.Observe(e =>
        {
            // A line a toast shows in its own words needs no notice as well.
            if (e.Level >= MinimumLevel && !Toasts.LoggingForToast) _arrived.Enqueue(e);
        });
        BuildRows();
    }

    /// <inheritdoc />
    protected internal override void OnDestroyed() => _subscription?.Dispose();

    /// <inheritdoc />
    protected internal override void OnFrame()
    {
        while (_arrived.TryDequeue(out var entry)) Take(entry);
        var dt = SceneObject.World?.DeltaTime ?? 0f;
        foreach (var n in _shown) n.Left -= dt;
        _shown.RemoveAll(n => n.Left <= 0);
        // Most frames show nothing: the rows are laid out and hidden once, then left alone.
        if (_shown.Count == 0 && !_showing) return;
        Show();
        _showing = _shown.Count > 0;
    }

    private bool _showing;

    // A summary replaces the notice of the line it counts; the same line again freshens its
    // notice; anything else is a new notice on top.
    private void Take(LogEntry entry)
    {
        var same = _shown.FindIndex(n => n.Level == entry.Level && (entry.Repeats > 0 ? n.Key == entry.Key : n.Text == entry.Message));
        if (same >= 0) _shown.RemoveAt(same);
        _shown.Insert(0, new Notice(entry.Level, entry.Key, entry.Message) { Left = Seconds });
        if (_shown.Count > MaxShown) _shown.RemoveRange(MaxShown, _shown.Count - MaxShown);
    }

    private void BuildRows()
    {
        _stack = UiNode.Create("Notices", SceneObject, r => r.Stretch());
        for (var i = 0; i < Math.Max(1, MaxShown); i++)
        {
            var row = UiNode.Create($"Notice{i}", _stack, r => r.Place(new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(Width, RowHeight)));
            var panel = row.AddComponent<Image>(p =>
            {
                p.Color = Backdrop;
                p.BorderColor = Theme.Dark.PanelBorder;
                p.CornerRadius = Theme.Dark.ControlRadius;
                p.Highlight = false;
                p.RaycastTarget = false;
            });
            var mark = UiNode.Create("Mark", row, r => r.Stretch(0, 0, Width - 4, 0)).AddComponent<Image>(m =>
            {
                m.Color = Theme.Dark.Failure;
                m.BorderWidth = 0;
                m.CornerRadius = 2;
                m.Highlight = false;
                m.RaycastTarget = false;
            });
            var text = UiNode.Create("Text", row, r => r.Stretch(14, 2, 12, 2)).AddComponent<Label>(l =>
            {
                l.FontSize = Theme.Dark.SmallSize;
                l.Wrap = true;
                l.MaxLines = 2;
            });
            row.SetActive(false);
            _rows.Add((row, panel, mark, text));
        }
        var caption = UiNode.Create("NoticeCaption", _stack, r => r.Place(new(0.5f, 1), new(0.5f, 1), new(0, -BottomMargin), new(Width, CaptionHeight)));
        _captionPanel = caption.AddComponent<Image>(p =>
        {
            p.Color = Backdrop;
            p.BorderWidth = 0;
            p.CornerRadius = Theme.Dark.ControlRadius;
            p.Highlight = false;
            p.RaycastTarget = false;
        });
        _caption = UiNode.Create("Text", caption, r => r.Stretch(14, 0, 12, 0)).AddComponent<Label>(l => l.FontSize = Theme.Dark.SmallSize);
        caption.SetActive(false);
    }

    // The notices' fill: the tooltip's, a little see-through so the stage shows behind.
    private static Color32 Backdrop => Theme.Dark.Tooltip.WithAlpha(0xD8);

    // Rows stacked from the caption upwards, each as tall as its text, the newest at the top.
    private void Show()
    {
        var count = Math.Min(_shown.Count, _rows.Count);
        var measurer = SceneObject.World?.GetSystem<UiSystem>()?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        var fromBottom = BottomMargin + CaptionHeight + Gap;
        for (var i = _rows.Count - 1; i >= 0; i--)
        {
            var (row, panel, mark, text) = _rows[i];
            if (i >= count)
            {
                if (row.ActiveSelf) row.SetActive(false);
                continue;
            }
            var notice = _shown[i];
            var alpha = FadeSeconds <= 0 ? 1f : Math.Clamp(notice.Left / FadeSeconds, 0f, 1f);
            var oneLine = measurer.MeasureText(notice.Text, text.Face, text.FontSize).X <= Width - TextInset;
            var height = oneLine ? RowHeight : TallRowHeight;
            row.GetComponent<UiRect>()!.Place(new(0.5f, 1), new(0.5f, 1), new(0, -fromBottom), new(Width, height));
            fromBottom += height + Gap;
            panel.Color = Backdrop.Fade(alpha);
            panel.BorderColor = Theme.Dark.PanelBorder.Fade(alpha);
            mark.Color = (notice.Level == LogLevel.Error ? Theme.Dark.Failure : Theme.Dark.Accent).Fade(alpha);
            text.Color = Theme.Dark.Text.Fade(alpha);
            text.Text = notice.Text;
            if (!row.ActiveSelf) row.SetActive(true);
        }
        OccupiedHeight = count == 0 ? 0 : fromBottom;
        if (_caption == null || _captionPanel == null) return;
        var newest = count == 0 ? 0f : _shown.Take(count).Max(n => n.Left);
        var captionAlpha = FadeSeconds <= 0 ? 1f : Math.Clamp(newest / FadeSeconds, 0f, 1f);
        _caption.Text = CaptionText();
        _caption.Color = Theme.Dark.TextMuted.Fade(captionAlpha);
        _captionPanel.Color = Backdrop.Fade(captionAlpha);
        if (_captionPanel.SceneObject.ActiveSelf != count > 0) _captionPanel.SceneObject.SetActive(count > 0);
    }

    private static string CaptionText() => Log.FilePath is { } path ? "Details in the log: " + path : "Details in the error output";

    // One notice on screen and the seconds it has left.
    private sealed class Notice(LogLevel level, string key, string text)
    {
        public LogLevel Level { get; } = level;
        public string Key { get; } = key;
        public string Text { get; } = text;
        public float Left { get; set; }
    }
}
