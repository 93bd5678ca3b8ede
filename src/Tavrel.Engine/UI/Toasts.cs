using System.Collections.Concurrent;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;

namespace Engine.UI;

/// <summary>
/// Short notices that say what just happened (a preset saved, a name refused): bottom centre,
/// above the notices of logged errors, each staying a few seconds and fading out, at most
/// <see cref="MaxShown"/> at a time (the oldest gives way), long text wrapped. Anyone calls
/// <see cref="Show"/>, from any thread; a view added with <see cref="Add"/> takes the toasts
/// on its next frame, so they are always drawn by the frame thread. The view writes every
/// toast it shows to the log as an information line, so a run's log tells what the user was told.
/// Clicks pass through the toasts to the world.
/// </summary>
public sealed class Toasts : Behaviour
{
    /// <summary>Draw order of the toasts' canvas: over everything, the error notices too.</summary>
    public const int SortOrder = 5100;

    /// <summary>Widest a toast grows, in reference pixels; a shorter text gets a narrower toast.</summary>
    public const float Width = 560;

    /// <summary>Narrowest a toast gets, in reference pixels.</summary>
    public const float MinWidth = 180;

    /// <summary>The most lines of text a toast shows; longer text ends in an ellipsis.</summary>
    public const int MaxLines = 3;

    private const float LineHeight = 18;
    private const float VerticalPadding = 12;
    private const float Gap = 6;
    private const float BottomMargin = 12;
    private const float TextLeft = 18;
    private const float TextRight = 12;

    private static readonly object Gate = new();
    private static readonly List<Action<Toast>> Observers = new();

    /// <summary>At most this many toasts are shown; an older one gives way to a newer one.</summary>
    public int MaxShown { get; set; } = 3;

    /// <summary>Seconds a toast stays, the last <see cref="FadeSeconds"/> of them fading out.</summary>
    public float Seconds { get; set; } = 4f;

    /// <summary>Seconds an error toast stays: long enough to read where the log is.</summary>
    public float ErrorSeconds { get; set; } = 7f;

    /// <summary>Seconds a toast takes to fade out.</summary>
    public float FadeSeconds { get; set; } = 0.8f;

    /// <summary>When set, toasts are only logged, never drawn (for runs whose pictures are compared pixel by pixel).</summary>
    public bool Hidden { get; set; }

    private readonly ConcurrentQueue<Toast> _arrived = new();
    private readonly List<Shown> _shown = new();
    private readonly List<(SceneObject Row, Image Panel, Image Mark, Label Text)> _rows = new();
    private IDisposable? _subscription;
    private LogNotices? _notices;
    private bool _showing;

    /// <summary>The toasts shown now, oldest first (the newest is the lowest on screen).</summary>
    public IReadOnlyList<Toast> ShownToasts => _shown.Select(s => s.Toast).ToArray();

    /// <summary>
    /// Shows a short notice in every window's toast view (on its next frame) and logs it. An
    /// error gains where the log is: "… see tavrel.log in FOLDER". Safe to call from any thread.
    /// </summary>
    public static void Show(string message, ToastKind kind = ToastKind.Info)
    {
        var text = LogText.Escape((message ?? "").Trim());
        if (kind == ToastKind.Error) text += " " + WhereTheLogIs();
        var toast = new Toast(text, kind);
        Action<Toast>[] observers;
        lock (Gate) observers = Observers.ToArray();
        foreach (var observer in observers) observer(toast);
    }

    /// <summary>
    /// Writes <paramref name="logLine"/> to the log at <paramref name="level"/> and shows
    /// <paramref name="message"/> as a toast in place of the error notice the line would bring:
    /// the user reads one notice, in the words meant for them, and the log keeps the full line.
    /// </summary>
    public static void ShowLogged(LogLevel level, string logLine, string message, ToastKind kind)
    {
        s_loggingForToast = true;
        try
        {
            if (level == LogLevel.Error) Log.Error(logLine);
            else if (level == LogLevel.Warning) Log.Warning(logLine);
            else Log.Info(logLine);
        }
        finally
        {
            s_loggingForToast = false;
        }
        Show(message, kind);
    }

    /// <summary>True while <see cref="ShowLogged"/> writes its line on this thread: the error notices leave it to the toast.</summary>
    public static bool LoggingForToast => s_loggingForToast;

    [ThreadStatic]
    private static bool s_loggingForToast;

    /// <summary>
    /// Calls <paramref name="observer"/> with every toast shown from now on, on the thread that
    /// shows it, until the result is disposed: the view's feed, and what tests read.
    /// </summary>
    public static IDisposable Observe(Action<Toast> observer)
    {
        lock (Gate) Observers.Add(observer);
        return new Subscription(observer);
    }

    /// <summary>Adds the toast view on a canvas of its own, drawn over every other one; <paramref name="init"/> sets its settings.</summary>
    public static Toasts Add(Action<Toasts>? init = null)
    {
        var canvas = new SceneObject("ToastCanvas");
        canvas.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        return canvas.AddComponent(init);
    }

    // "see tavrel.log in /home/u/.local/share/tavrel": the file's name and its folder, which is
    // what a user looks for; without a log file the lines went to the error output only.
    private static string WhereTheLogIs() => Log.FilePath is { } path
        ? $"(see {Path.GetFileName(path)} in {Path.GetDirectoryName(path)})"
        : "(see the error output)";

    /// <inheritdoc />
    protected internal override void OnWake()
    {
        _subscription = Observe(_arrived.Enqueue);
        BuildRows();
    }

    /// <inheritdoc />
    protected internal override void OnDestroyed() => _subscription?.Dispose();

    /// <inheritdoc />
    protected internal override void OnFrame()
    {
        while (_arrived.TryDequeue(out var toast)) Take(toast);
        var dt = SceneObject.World?.DeltaTime ?? 0f;
        foreach (var s in _shown) s.Left -= dt;
        _shown.RemoveAll(s => s.Left <= 0);
        // Most frames show nothing: the rows are laid out and hidden once, then left alone.
        if (_shown.Count == 0 && !_showing) return;
        Lay();
        _showing = _shown.Count > 0;
    }

    /// <summary>Takes every toast off the screen now (those still arriving too), for a picture of what lies under them.</summary>
    public void Clear()
    {
        while (_arrived.TryDequeue(out _)) { }
        _shown.Clear();
    }

    // The same toast again while it shows freshens it rather than stacking a copy.
    private void Take(Toast toast)
    {
        Log.Info($"toast ({toast.Kind.ToString().ToLowerInvariant()}): {toast.Message}");
        if (Hidden) return;
        _shown.RemoveAll(s => s.Toast == toast);
        _shown.Add(new Shown(toast) { Left = toast.Kind == ToastKind.Error ? ErrorSeconds : Seconds });
        if (_shown.Count > MaxShown) _shown.RemoveRange(0, _shown.Count - MaxShown);
    }

    private void BuildRows()
    {
        var stack = UiNode.Create("Toasts", SceneObject, r => r.Stretch());
        for (var i = 0; i < Math.Max(1, MaxShown); i++)
        {
            var row = UiNode.Create($"Toast{i}", stack, r => r.Place(new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(Width, LineHeight + VerticalPadding)));
            var panel = row.AddComponent<Image>(p =>
            {
                p.BorderColor = Theme.Dark.PanelBorder;
                p.CornerRadius = Theme.Dark.ControlRadius;
                p.Shadow = true;
                p.Highlight = false;
                p.RaycastTarget = false;
            });
            var mark = UiNode.Create("Mark", row, r => r.Stretch(0, 0, Width - 5, 0)).AddComponent<Image>(m =>
            {
                m.BorderWidth = 0;
                m.CornerRadius = 2;
                m.Highlight = false;
                m.RaycastTarget = false;
            });
            var text = UiNode.Create("Text", row, r => r.Stretch(TextLeft, 0, TextRight, 0)).AddComponent<Label>(l =>
            {
                l.FontSize = Theme.Dark.ButtonTextSize;
                l.Wrap = true;
                l.MaxLines = MaxLines;
            });
            row.SetActive(false);
            _rows.Add((row, panel, mark, text));
        }
    }

    // Rows stacked upwards from above the error notices, the newest lowest, each as tall as its text.
    private void Lay()
    {
        var count = Math.Min(_shown.Count, _rows.Count);
        var measurer = SceneObject.World?.GetSystem<UiSystem>()?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        _notices ??= SceneObject.World?.FindAll<LogNotices>().FirstOrDefault();
        var fromBottom = _notices is { OccupiedHeight: > 0 } n ? n.OccupiedHeight : BottomMargin;
        for (var i = 0; i < _rows.Count; i++)
        {
            var (row, panel, mark, text) = _rows[i];
            if (i >= count)
            {
                if (row.ActiveSelf) row.SetActive(false);
                continue;
            }
            var shown = _shown[count - 1 - i];
            var alpha = FadeSeconds <= 0 ? 1f : Math.Clamp(shown.Left / FadeSeconds, 0f, 1f);
            // As wide as its text (so a short notice covers little of the panels beside the stage), wrapped past the widest.
            var width = Math.Clamp(MathF.Ceiling(measurer.MeasureText(shown.Toast.Message, text.Face, text.FontSize).X) + TextLeft + TextRight + 2, MinWidth, Width);
            var lines = Math.Clamp(LineCount(measurer, shown.Toast.Message, text.Face, text.FontSize, width - TextLeft - TextRight), 1, MaxLines);
            var height = lines * LineHeight + VerticalPadding;
            row.GetComponent<UiRect>()!.Place(new(0.5f, 1), new(0.5f, 1), new(0, -fromBottom), new(width, height));
            mark.SceneObject.GetComponent<UiRect>()!.Stretch(0, 0, width - 5, 0);
            fromBottom += height + Gap;
            panel.Color = Theme.Dark.Tooltip.WithAlpha(0xE8).Fade(alpha);
            panel.BorderColor = Theme.Dark.PanelBorder.Fade(alpha);
            mark.Color = MarkColour(shown.Toast.Kind).Fade(alpha);
            text.Color = Theme.Dark.Text.Fade(alpha);
            text.Text = shown.Toast.Message;
            if (!row.ActiveSelf) row.SetActive(true);
        }
    }

    /// <summary>The colour of a toast's mark for its kind.</summary>
    public static Color32 MarkColour(ToastKind kind) => kind switch
    {
        ToastKind.Success => Theme.Dark.Success,
        ToastKind.Warning => Theme.Dark.Warning,
        ToastKind.Error => Theme.Dark.Failure,
        _ => Theme.Dark.Information,
    };

    // The lines the label will break the text into, by the same rule.
    private static int LineCount(ITextMeasurer measurer, string text, FontFace face, float size, float width) =>
        TextWrap.Lines(text, width, t => measurer.MeasureText(t, face, size).X).Count;

    // One toast on screen and the seconds it has left.
    private sealed class Shown(Toast toast)
    {
        public Toast Toast { get; } = toast;
        public float Left { get; set; }
    }

    private sealed class Subscription(Action<Toast> observer) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) Observers.Remove(observer);
        }
    }
}
