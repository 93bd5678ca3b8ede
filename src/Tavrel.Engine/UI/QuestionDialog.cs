using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A question the user must answer before anything else: a box in the middle of the screen
/// with the question and two buttons ("Overwrite" / "Cancel"), over a dimmed screen that takes
/// every click. Enter answers with the first button, Escape with the second; while it is open
/// the keyboard belongs to it, so no other control or key sees a press. It removes itself once
/// answered and calls back with true for the first button. One question at a time: asking a
/// new one answers an open one with its second button.
/// </summary>
public sealed class QuestionDialog : Behaviour
{
    /// <summary>Draw order of the question's canvas: over every panel, under the toasts and error notices.</summary>
    public const int SortOrder = 4900;

    /// <summary>Width of the box, in reference pixels.</summary>
    public const float Width = 440;

    private const float LineHeight = 22;
    private const float ButtonWidth = 130;
    private const float ButtonHeight = 40;

    private Action<bool>? _answered;
    private UiSystem? _ui;
    private long _askedInFrame = -1;

    /// <summary>The question asked.</summary>
    public string Question { get; private set; } = "";

    /// <summary>The first button: the action asked about.</summary>
    public Button? ConfirmButton { get; private set; }

    /// <summary>The second button: leave things as they are.</summary>
    public Button? CancelButton { get; private set; }

    /// <summary>The answer once given: true for the first button; null while open.</summary>
    public bool? Answer { get; private set; }

    /// <summary>The question open in the current world, or null.</summary>
    public static QuestionDialog? Open => World.Current?.FindAll<QuestionDialog>().FirstOrDefault(d => d.Answer == null);

    /// <summary>
    /// Asks <paramref name="question"/> in the current world with the captions
    /// <paramref name="confirm"/> and <paramref name="cancel"/>; <paramref name="answered"/>
    /// gets true when the first was chosen (or Enter pressed), false for the second (or Escape).
    /// </summary>
    public static QuestionDialog Ask(string question, string confirm, string cancel, Action<bool> answered)
    {
        Open?.Choose(false);
        var root = new SceneObject("QuestionDialog");
        root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        var dialog = root.AddComponent<QuestionDialog>();
        dialog.Build(question, confirm, cancel, answered);
        return dialog;
    }

    /// <summary>Answers as the first button does.</summary>
    public void Confirm() => Choose(true);

    /// <summary>Answers as the second button does.</summary>
    public void Cancel() => Choose(false);

    private void Build(string question, string confirm, string cancel, Action<bool> answered)
    {
        Question = question;
        _answered = answered;
        // The key that led to the question (Enter in a field) must not answer it too.
        _askedInFrame = SceneObject.World?.FrameCount ?? -1;
        // The dimmed screen catches every press, so nothing behind the question is clicked.
        UiNode.Create("Backdrop", SceneObject, r => r.Stretch()).AddComponent<Image>(i =>
        {
            i.Color = Theme.Dark.Shadow.WithAlpha(0x90);
            i.BorderWidth = 0;
            i.CornerRadius = 0;
            i.Highlight = false;
        });
        // Measured as it will be drawn: the window's font once one has drawn, an estimate before.
        var measurer = World.Current?.GetSystem<UiSystem>()?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        var lines = Math.Clamp((int)Math.Ceiling(measurer.MeasureText(question, FontFace.Body, Theme.Dark.BodySize).X / (Width - 56)), 1, 6);
        var textHeight = lines * LineHeight;
        var height = 24 + textHeight + 24 + ButtonHeight + 20;
        var box = UiNode.Create("Box", SceneObject, r => r.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(Width, height)));
        box.AddComponent<Image>(i => i.Shadow = true);
        UiNode.Create("Question", box, r => r.Place(Vector2.Zero, Vector2.Zero, new(24, 24), new(Width - 48, textHeight)))
            .AddComponent<Label>(l =>
            {
                l.Text = question;
                l.Wrap = true;
                l.MaxLines = 6;
                l.VerticalAlign = VerticalAlign.Top;
            });
        var top = height - ButtonHeight - 20;
        CancelButton = AddButton(box, "Cancel", cancel, new(Width - 24 - 2 * ButtonWidth - 10, top), ButtonStyle.Normal, false);
        ConfirmButton = AddButton(box, "Confirm", confirm, new(Width - 24 - ButtonWidth, top), ButtonStyle.Accent, true);
    }

    private Button AddButton(SceneObject box, string name, string caption, Vector2 at, ButtonStyle style, bool answer)
    {
        var button = UiNode.Create(name, box, r => r.Place(Vector2.Zero, Vector2.Zero, at, new(ButtonWidth, ButtonHeight))).AddComponent<Button>(b =>
        {
            b.Text = caption;
            b.Style = style;
        });
        button.OnClick += (_, _) => Choose(answer);
        return button;
    }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        _ui = SceneObject.World?.GetSystem<UiSystem>();
        if (_ui == null) return;
        // A field being edited behind the question lets go: the keys are the question's now.
        _ui.SetFocus(null);
        _ui.ModalCount++;
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        if (_ui != null) _ui.ModalCount--;
        _ui = null;
    }

    /// <inheritdoc />
    protected internal override void OnFrame()
    {
        if (Answer != null || SceneObject.World?.FrameCount == _askedInFrame) return;
        var keys = SceneObject.World?.GetSystem<InputSystem>()?.Frame.KeysDown;
        if (keys == null) return;
        if (keys.Contains(Key.Escape)) Choose(false);
        else if (keys.Contains(Key.Enter) || keys.Contains(Key.KeypadEnter)) Choose(true);
    }

    private void Choose(bool answer)
    {
        if (Answer != null) return;
        Answer = answer;
        SceneObject.World?.Destroy(SceneObject);
        var answered = _answered;
        _answered = null;
        answered?.Invoke(answer);
    }
}
