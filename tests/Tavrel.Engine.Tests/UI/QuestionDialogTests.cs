/*
 * Asks questions in a headless UI and collects the answers from the callback in a list, so that a
 * missing, doubled or wrong answer shows up. True stands for the first button and false for the
 * second, whichever way the answer was given. The quit tests add a QuitGuard, press Escape, and
 * read QuitConfirmed and Asking to tell quitting at once from asking first. Work and EscapeTaker
 * play the two parts a scene can have in that decision: holding unsaved work, and using Escape for
 * itself.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.Engine.Tests.UI;

/// <summary>The question dialog and the quit guard, headless: answers by click and key, what the question holds back, and when quitting asks.</summary>
public sealed class QuestionDialogTests
{
    [Fact]
    public void A_question_takes_every_click_and_key_until_answered_by_its_buttons()
    {
        var ui = new UiFixture();
        // Spans 540 to 740 by 330 to 390, around the point (640, 360) that is clicked once the
        // question has gone.
        var behind = ui.Add("Behind", 540, 330, 200, 60).AddComponent<Button>();
        var behindClicks = 0;
        behind.OnClick += (_, _) => behindClicks++;
        var answers = new List<bool>();
        var dialog = QuestionDialog.Ask("A preset named \"hero\" exists. Overwrite it?", "Overwrite", "Cancel", answers.Add);
        ui.Step();

        Assert.True(ui.Draw().ShowsText("A preset named \"hero\" exists. Overwrite it?"));
        // Beside the box, on the dimmed screen: nothing behind is clicked.
        ui.Click(40, 40);
        Assert.Equal(0, behindClicks);
        ui.Script.Then(s => s.Hold(Key.W));
        ui.Play();
        Assert.False(ui.Input.KeyHeld(Key.W), "a key reached the world while the question was open");
        // W is let go before the question closes, so that no held key carries over into the later
        // checks.
        ui.Script.Then(s => s.Release(Key.W));
        ui.Play();

        // The position comes from the laid-out rectangle, so the test survives a change in the
        // dialog's layout, but it needs the step taken after Ask.
        var cancel = dialog.CancelButton!.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;
        ui.Click(cancel.X, cancel.Y);
        Assert.Equal(new[] { false }, answers);
        Assert.Null(QuestionDialog.Open);
        Assert.False(ui.Ui.ModalOpen);
        ui.Click(640, 360);
        // The button counts this click, which proves that closing the question lifted the block.
        Assert.Equal(1, behindClicks);

        var second = QuestionDialog.Ask("Quit?", "Quit", "Cancel", answers.Add);
        ui.Step();
        var confirm = second.ConfirmButton!.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;
        ui.Click(confirm.X, confirm.Y);
        Assert.Equal(new[] { false, true }, answers);
    }

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.KeypadEnter, true)]
    [InlineData(Key.Escape, false)]
    public void Enter_answers_with_the_first_button_and_Escape_with_the_second(Key key, bool answer)
    {
        var ui = new UiFixture();
        var field = ui.Add("Field", 100, 100, 200, 40).AddComponent<InputField>();
        // Focus is taken before the question, and no step runs between Ask and the check, so the
        // field must lose focus inside Ask itself.
        field.Focus();
        var answers = new List<bool>();
        QuestionDialog.Ask("Delete \"hero\"?", "Delete", "Cancel", answers.Add);
        // The field behind lets go of the keyboard: the keys are the question's.
        Assert.False(field.IsFocused);
        ui.Script.Then(s => s.Tap(key));
        ui.Play();
        Assert.Equal(new[] { answer }, answers);
    }

    [Fact]
    public void A_new_question_answers_an_open_one_with_its_second_button()
    {
        var ui = new UiFixture();
        var answers = new List<string>();
        QuestionDialog.Ask("First?", "Yes", "No", a => answers.Add($"first {a}"));
        // The first question is still open here. It is answered with false, so its caller always
        // hears back, and the second one stays unanswered.
        QuestionDialog.Ask("Second?", "Yes", "No", a => answers.Add($"second {a}"));
        ui.Step();
        Assert.Equal(new[] { "first False" }, answers);
        Assert.Equal("Second?", QuestionDialog.Open!.Question);
    }

    [Fact]
    public void Escape_quits_at_once_without_unsaved_work_and_asks_with_it()
    {
        var ui = new UiFixture();
        var guard = QuitGuard.Add();
        var work = new SceneObject("Work").AddComponent<Work>();
        ui.Step();

        // The text becomes the start of the question, followed by "Quit without saving?".
        work.What = "The look has changed.";
        Tap(ui, Key.Escape);
        Assert.False(guard.QuitConfirmed);
        Assert.Equal("The look has changed. Quit without saving?", guard.Asking!.Question);
        Assert.Equal(("Quit", "Cancel"), (guard.Asking.ConfirmButton!.Text, guard.Asking.CancelButton!.Text));
        // Escape again answers Cancel: the program goes on, and asking again works.
        Tap(ui, Key.Escape);
        Assert.Null(guard.Asking);
        Assert.False(guard.QuitConfirmed);
        // The work is still unsaved, so a request from code asks again, just as Escape did.
        guard.RequestQuit();
        guard.Asking!.Confirm();
        Assert.True(guard.QuitConfirmed);

        // A fresh fixture without any Work, so Escape confirms the quit with no question.
        var calm = new UiFixture();
        var quiet = QuitGuard.Add();
        calm.Step();
        Tap(calm, Key.Escape);
        Assert.True(quiet.QuitConfirmed);
    }

    [Fact]
    public void Escape_used_by_a_field_or_a_panel_does_not_quit()
    {
        var ui = new UiFixture();
        var guard = QuitGuard.Add();
        var field = ui.Add("Field", 100, 100, 200, 40).AddComponent<InputField>();
        ui.Step();
        field.Focus();
        // This press is spent on leaving the field. The next one finds no focused field, so only
        // the panel can keep the guard from quitting.
        Tap(ui, Key.Escape);
        Assert.False(field.IsFocused);
        Assert.False(guard.QuitConfirmed);

        new SceneObject("Panel").AddComponent<EscapeTaker>();
        Tap(ui, Key.Escape);
        Assert.False(guard.QuitConfirmed);
    }

    private static void Tap(UiFixture ui, Key key)
    {
        ui.Script.Then(s => s.Tap(key));
        ui.Play();
    }

    /// <summary>
    /// A null What means nothing is unsaved, which is also the state before a test sets it.
    /// </summary>
    private sealed class Work : Behaviour, IUnsavedWork
    {
        public string? What { get; set; }
        public string? UnsavedWork => What;
    }

    // A panel that closes on Escape and says so.
    private sealed class EscapeTaker : Behaviour
    {
        protected internal override void OnFrame()
        {
            // Looks at the frame's own key list and reports Escape as used in the same frame,
            // which is what holds the guard back.
            if (SceneObject.World!.GetSystem<InputSystem>()!.Frame.KeysDown.Contains(Key.Escape)) QuitGuard.UseEscape();
        }
    }
}
