using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Tavrel.Tests.Presets;

/// <summary>The save and load panels of the editor scene over a save manager with stand-in managers.</summary>
public sealed class PresetPanelTests : IDisposable
{
    private readonly PresetFixture _f = new();
    private readonly EditorPresetSetup.Parts _ui;

    public PresetPanelTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        _ui = EditorPresetSetup.AddPresetPanels(canvas.Transform);
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_toggle_opens_and_closes_its_panel_and_close_hides_it()
    {
        Assert.False(_ui.SavePanel.SceneObject.ActiveSelf);
        Click(_ui.SaveToggle);
        Assert.True(_ui.SavePanel.SceneObject.ActiveSelf);
        Click(_ui.SaveToggle);
        Assert.False(_ui.SavePanel.SceneObject.ActiveSelf);

        Click(_ui.LoadToggle);
        Click(_ui.LoadPanel.SceneObject.GetComponentsInChildren<ClosePopup>().Single());
        Assert.False(_ui.LoadPanel.SceneObject.ActiveSelf);
        // With bundle content the toggles stay and the template-saving group is hidden.
        Assert.True(_ui.SaveToggle.SceneObject.ActiveInHierarchy);
        // The save panel is closed by now, so the search has to include inactive objects to find
        // the button at all.
        Assert.False(_ui.SavePanel.SceneObject.GetComponentInChildren<SavePrefabBtn>(includeInactive: true)!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The second value is the name expected on disk, null meaning refused: "  Ser Galahad " is
    /// stored as "Ser Galahad", while a name of spaces alone trims down to nothing.
    /// </summary>
    [Theory]
    [InlineData("  ", null)]
    [InlineData("", null)]
    [InlineData("a/b", null)]
    [InlineData("..", null)]
    [InlineData("back\\slash", null)]
    [InlineData("CON", null)]
    [InlineData("what?", null)]
    [InlineData("  Ser Galahad ", "Ser Galahad")]
    [InlineData("knight", "knight")]
    public void Save_takes_the_trimmed_typed_name_and_ignores_an_unusable_one(string typed, string? saved)
    {
        Click(_ui.SaveToggle);
        _ui.NameInput.Text = typed;
        Click(_ui.Save);
        // Runs for refused names too, so a save started by mistake would have reached the disk
        // before the list is read.
        _f.FinishSave();

        Assert.Equal(saved == null ? Array.Empty<string>() : new[] { saved }, _f.Manager.GetSaves());
        // Refused: the panel stays open; accepted: it closes.
        Assert.Equal(saved == null, _ui.SavePanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Saving_over_a_stored_name_asks_first_and_Cancel_keeps_it_while_Overwrite_replaces_it()
    {
        _f.Save("hero");
        var record = File.ReadAllBytes(PresetFiles.RecordPath("hero"));
        Click(_ui.SaveToggle);
        _ui.NameInput.Text = "typed";
        // Choosing a stored entry replaces what was typed with that entry's name, which is what
        // leads to the question below.
        Click(Visible(_ui.SaveList).Single());
        Assert.Equal("hero", _ui.NameInput.Text);
        // The look must differ from the stored one; otherwise the record would be the same whether
        // or not Cancel had kept it.
        _f.Dress(4);
        using var toasts = new ToastWatch();

        Click(_ui.Save);
        var question = Assert.IsType<QuestionDialog>(QuestionDialog.Open);
        Assert.Equal(PresetMessages.OverwriteQuestion("hero"), question.Question);
        Assert.Equal(("Overwrite", "Cancel"), (question.ConfirmButton!.Text, question.CancelButton!.Text));
        // The question comes before the save, so nothing runs until it is confirmed.
        Assert.False(_f.Manager.IsSaving);
        question.Cancel();
        _f.FinishSave();
        Assert.Null(QuestionDialog.Open);
        Assert.Equal(record, File.ReadAllBytes(PresetFiles.RecordPath("hero")));
        Assert.True(_ui.SavePanel.SceneObject.ActiveSelf);
        Assert.Contains(PresetMessages.KeptAsItWas("hero"), toasts.Messages);

        Click(_ui.Save);
        QuestionDialog.Open!.Confirm();
        _f.FinishSave();
        Assert.False(_ui.SavePanel.SceneObject.ActiveSelf);
        Assert.Contains(PresetMessages.Saved("hero"), toasts.Messages);
        // Loading gives cloak 4, the look worn at the overwrite, which shows that the content was
        // replaced and not just the toast raised.
        _f.Manager.OnLoadClick("hero");
        Assert.Equal(new[] { "hero" }, _f.Manager.GetSaves());
        Assert.Equal(4, _f.Textures.Loads.Single().Cloak);
    }

    /// <summary>
    /// Names that are blank after trimming get a sentence of their own, as there is nothing to
    /// quote; the other toasts quote the name and add the reason. Only the last row depends on what
    /// is stored.
    /// </summary>
    [Theory]
    [InlineData("", "Cannot save: the name is empty; type one first.")]
    [InlineData("   ", "Cannot save: the name is empty; type one first.")]
    [InlineData("a/b", "Cannot save as \"a/b\": it holds the character /.")]
    [InlineData("back\\slash", "Cannot save as \"back\\slash\": it holds the character \\.")]
    [InlineData("..", "Cannot save as \"..\": it names a folder itself or its parent.")]
    [InlineData("what?", "Cannot save as \"what?\": it holds the character ?.")]
    [InlineData("CON", "Cannot save as \"CON\": it is a device name reserved on Windows.")]
    [InlineData("knight.", "Cannot save as \"knight.\": it ends with a dot.")]
    [InlineData("hero", "Cannot save as \"hero\": the preset \"Hero\" differs from it only in case.")]
    public void A_refused_name_says_why_in_a_toast_and_saves_nothing(string typed, string toast)
    {
        // Gives the row "hero" something to clash with, and the check at the end a list that must
        // stay as it is.
        _f.Save("Hero");
        Click(_ui.SaveToggle);
        _ui.NameInput.Text = typed;
        using var toasts = new ToastWatch();
        Click(_ui.Save);
        _f.FinishSave();

        Assert.Equal(new[] { toast }, toasts.Messages);
        Assert.Equal(ToastKind.Warning, toasts.Shown.Single().Kind);
        Assert.Equal(new[] { "Hero" }, _f.Manager.GetSaves());
        Assert.True(_ui.SavePanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Load_without_a_selection_does_nothing_and_with_one_loads_and_closes()
    {
        _f.Save("hero");
        Click(_ui.LoadToggle);
        // No entry is selected yet, so the click must neither load nor close the panel.
        Click(_ui.Load);
        Assert.Empty(_f.Textures.Loads);
        Assert.True(_ui.LoadPanel.SceneObject.ActiveSelf);

        Click(Visible(_ui.LoadList).Single());
        Click(_ui.Load);
        Assert.Single(_f.Textures.Loads);
        Assert.False(_ui.LoadPanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Entries_are_reused_surplus_ones_are_hidden_and_deaf_and_come_back_with_new_names()
    {
        foreach (var name in new[] { "a", "b", "c" }) _f.Save(name);
        Click(_ui.LoadToggle);
        // Sorted before comparing, because the panel's own order goes by the time of saving.
        Assert.Equal(new[] { "a", "b", "c" }, Visible(_ui.LoadList).Select(e => e.Text).Order());
        // A copy, so that the last assertion can compare the live list with the entries as they
        // were.
        var entries = _ui.LoadList.list.ToArray();
        Click(entries[2]);
        var selected = entries[2];

        Click(_ui.LoadToggle);
        // Removes the presets behind the manager's back while the panel is closed; the next
        // opening finds them gone. The path is joined by plain concatenation, which relies on
        // SavePath ending in a separator.
        foreach (var name in _f.Manager.GetSaves()) Directory.Delete(_f.Manager.SavePath + name, true);
        Click(_ui.LoadToggle);

        // No presets: every entry hidden, clicks on them ignored, the earlier selection kept.
        Assert.Empty(Visible(_ui.LoadList));
        Click(entries[0]);
        Assert.Same(selected, _ui.LoadList.SelectedItem);

        Click(_ui.LoadToggle);
        _f.Save("d");
        Click(_ui.LoadToggle);
        Assert.Equal(new[] { "d" }, Visible(_ui.LoadList).Select(e => e.Text));
        // The first entry object is used again for "d" while the other two stay hidden, so the
        // list still holds the same three objects in the same order.
        Assert.Same(entries[0], Visible(_ui.LoadList).Single());
        Assert.Equal(entries, _ui.LoadList.list);
    }

    [Fact]
    public void After_a_refresh_the_selected_entry_shows_its_new_name_and_load_uses_it()
    {
        _f.Save("first");
        _f.Dress(2);
        _f.Save("second");
        Click(_ui.LoadToggle);
        // Which of the two names comes first depends on their save times, so the test reads it
        // from the entry and works out the other.
        var entry = Visible(_ui.LoadList)[0];
        Click(entry);
        var shown = entry.Text;
        var other = shown == "first" ? "second" : "first";

        Click(_ui.LoadToggle);
        // With the shown preset gone, the remaining name moves up into the first entry, which is
        // the selected one.
        Directory.Delete(_f.Manager.SavePath + shown, true);
        Click(_ui.LoadToggle);

        Assert.Same(entry, _ui.LoadList.SelectedItem);
        Assert.Equal(other, entry.Text);
        Click(_ui.Load);
        // Load must use the entry's present name, not the one it had when clicked: "first" was
        // saved with cloak 1 and "second" with cloak 2.
        Assert.Equal(other == "first" ? 1 : 2, _f.Textures.Loads.Single().Cloak);
    }

    [Fact]
    public void Each_refresh_connects_an_entry_once()
    {
        _f.Save("hero");
        var changes = 0;
        // Counts selection changes. The panel is opened four times before the click, so a handler
        // connected anew at each opening would give 4 instead of 1.
        _ui.LoadList.ChangeSelectedItemHandler += (_, _) => changes++;
        for (var i = 0; i < 3; i++)
        {
            Click(_ui.LoadToggle);
            Click(_ui.LoadToggle);
        }
        Click(_ui.LoadToggle);
        Click(Visible(_ui.LoadList).Single());
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Save_and_Load_stay_disabled_while_a_save_runs_and_its_end_shows_in_the_status_and_the_lists()
    {
        _f.Save("old");
        // Holds the background work back so that the panels can be examined in the middle of a
        // save. It must be set before FinishSave, or the save could not end.
        using var gate = new ManualResetEventSlim();
        // Counts the saves handed to the background; it has to stay at 1 despite the later clicks.
        var started = 0;
        _f.Manager.RunInBackground = work =>
        {
            started++;
            return Task.Run(() =>
            {
                gate.Wait();
                work();
            });
        };
        Click(_ui.SaveToggle);
        _ui.NameInput.Text = "knight";
        Click(_ui.Save);
        // The panel closes as soon as the save starts, not when it ends: the gate is still shut
        // here.
        Assert.False(_ui.SavePanel.SceneObject.ActiveSelf);

        // Each panel opened while the files are written: its buttons are disabled and do nothing.
        Click(_ui.SaveToggle);
        _f.Step();
        Assert.False(Button(_ui.Save).Interactable);
        Assert.Equal("Saving \"knight\"…", _ui.Status.Text);
        _ui.NameInput.Text = "squire";
        Click(_ui.Save);
        // The list shows what is on disk, so knight is missing until its files are written.
        Assert.Equal(new[] { "old" }, Visible(_ui.SaveList).Select(e => e.Text));
        Click(_ui.LoadToggle);
        _f.Step();
        // One panel at a time: opening the load panel closed the save panel.
        Assert.False(_ui.SavePanel.SceneObject.ActiveSelf);
        // An entry is selected first, so that Load doing nothing cannot be put down to an empty
        // selection.
        Click(Visible(_ui.LoadList).Single());
        Assert.False(Button(_ui.Load).Interactable);
        Assert.False(Button(_ui.Delete).Interactable);
        Assert.False(Button(_ui.Rename).Interactable);
        Click(_ui.Load);
        Assert.Equal(1, started);
        Assert.Empty(_f.Textures.Loads);
        Assert.True(_ui.LoadPanel.SceneObject.ActiveSelf);

        gate.Set();
        _f.FinishSave();
        // One more frame after the end of the save, before the button and the status line are read
        // again.
        _f.Step();
        Assert.True(Button(_ui.Load).Interactable);
        Assert.Equal("Saved \"knight\"", _ui.Status.Text);
        // The list shown was refreshed when the save ended.
        Assert.Equal(new[] { "knight", "old" }, Visible(_ui.LoadList).Select(e => e.Text).Order());
        Click(_ui.SaveToggle);
        _f.Step();
        Assert.True(Button(_ui.Save).Interactable);
    }

    [Fact]
    public void A_failed_save_says_why_in_the_status_line()
    {
        // Makes a folder, with another inside it, at the path where the record file belongs, so
        // the record cannot be written there.
        Directory.CreateDirectory(PresetFiles.RecordPath("knight") + "/in the way");
        Click(_ui.SaveToggle);
        _ui.NameInput.Text = "knight";
        using (var log = Log.Capture())
        {
            Click(_ui.Save);
            _f.FinishSave();
            // The failure is logged once as well as shown, and the status line keeps it after the
            // save is over.
            Assert.Single(log.Errors);
        }
        _f.Step();
        Assert.StartsWith("Could not save \"knight\": ", _ui.Status.Text);
        Assert.Contains("FileName.dat is a folder", _ui.Status.Text);
        // A failure must stand out from the muted colour of the line.
        Assert.NotEqual(Theme.Dark.TextMuted, _ui.Status.Color);
    }

    [Fact]
    public void A_name_stored_in_another_case_keeps_the_panel_open_with_the_reason()
    {
        _f.Save("Hero");
        Click(_ui.SaveToggle);
        _ui.NameInput.Text = "hero";
        Click(_ui.Save);

        // Read straight after the click, since a refused name starts no save that would have to be
        // finished.
        Assert.True(_ui.SavePanel.SceneObject.ActiveSelf);
        Assert.Equal("the preset \"Hero\" differs from it only in case", _ui.Save.Refusal);
        Assert.Equal(new[] { "Hero" }, _f.Manager.GetSaves());
        // The stored spelling is an ordinary overwrite: it goes through the question, clears the
        // earlier refusal and closes the panel.
        _ui.NameInput.Text = "Hero";
        Click(_ui.Save);
        QuestionDialog.Open!.Confirm();
        _f.FinishSave();
        Assert.Null(_ui.Save.Refusal);
        Assert.False(_ui.SavePanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void In_a_read_only_run_Save_stays_disabled_the_status_line_says_why_and_Load_works()
    {
        // Saved before the lock is contested, since nothing can be stored once the run is
        // read-only.
        _f.Save("knight");
        using var other = DataFolderLock.Acquire(AppPaths.PersistentDataPath, out _);
        // This refused second Acquire is what makes the run read-only; holding the first lock
        // alone does not refuse anything.
        Assert.Null(DataFolderLock.Acquire(AppPaths.PersistentDataPath, out _));
        Click(_ui.SaveToggle);
        _f.Step();

        Assert.False(Button(_ui.Save).Interactable);
        Assert.StartsWith("Read-only: another Tavrel is already running on the data folder ", _ui.Status.Text);
        Assert.EndsWith("; saving is off", _ui.Status.Text);
        _ui.NameInput.Text = "squire";
        // Click reaches the handler even though the button is disabled, so the control itself has
        // to turn the save down.
        Click(_ui.Save);
        Assert.Equal(new[] { "knight" }, _f.Manager.GetSaves());

        Click(_ui.LoadToggle);
        _f.Step();
        Assert.True(Button(_ui.Load).Interactable);
        Click(Visible(_ui.LoadList).Single());
        Click(_ui.Load);
        Assert.Single(_f.Textures.Loads);
        // The refusal outlives both the lock and the fixture, and would make later tests
        // read-only.
        DataFolderLock.ClearRefusal();
    }

    /// <summary>
    /// Expects the Button on the control's own object, not on a child of it.
    /// </summary>
    private static Button Button(Component control) => control.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// Reused entries stay in the list while hidden, so only those active along with their parents
    /// count; a closed panel gives an empty list.
    /// </summary>
    private static List<SaveItem> Visible(SaveListView list) => list.list.Where(e => e.SceneObject.ActiveInHierarchy).ToList();

    // What the UI system does with a click: every click handler of the object, in component order.
    private static void Click(Component target)
    {
        foreach (var handler in target.SceneObject.GetComponents<IPointerClickHandler>())
            handler.OnPointerClick(new PointerClick(target.SceneObject, default, 0));
    }
}
