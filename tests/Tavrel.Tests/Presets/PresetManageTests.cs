/*
 * Exercises thumbnails, the load list, delete, rename, the panels' keys and the watch for unsaved
 * looks, using real files in the fixture's data folder. The constructor builds the panels under a
 * canvas and routes input to a script, so tests act either by calling click handlers or by
 * queueing keys and stepping frames. Tests of refusal and rollback compare Tree, a listing of file
 * hashes, before and after. FakePortrait and LateDelivery stand in for the camera that takes the
 * thumbnail, and can hold its picture back until the next frame starts.
 */
using System.Security.Cryptography;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.Tests.Presets;

/// <summary>
/// Managing stored presets: thumbnails saved with the look, the load list's order, race and
/// pictures, removal and renaming on disk (both or nothing), and the panels' keys.
/// </summary>
public sealed class PresetManageTests : IDisposable
{
    private readonly PresetFixture _f = new();
    private readonly EditorPresetSetup.Parts _ui;
    /// <summary>
    /// Holds queued input steps that are used up as frames run; Press waits until none is pending.
    /// </summary>
    private readonly ScriptedInputSource _keys = new();

    public PresetManageTests()
    {
        // The scripted source is in place before the first frame, and the Step below runs that
        // frame so the panels are set up before a test touches them.
        _f.World.GetOrAddSystem<InputSystem>().Source = _keys;
        _f.World.GetOrAddSystem<UiSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        _ui = EditorPresetSetup.AddPresetPanels(canvas.Transform);
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_save_writes_the_thumbnail_inside_the_whole_save_and_a_save_without_one_removes_the_old()
    {
        var portrait = new FakePortrait(PresetFixture.Solid(PresetFiles.ThumbnailSize, PresetFiles.ThumbnailSize, 3, 40));
        _f.Manager.thumbnail = portrait;
        // The picture comes a frame later, as a window draws it: the save runs meanwhile.
        portrait.Late = true;
        _f.Manager.OnSaveClick("hero");
        // The save already counts as running while it waits for the picture, and no thumbnail is
        // on disk yet. Step delivers the picture at the start of the frame, and only then can
        // FinishSave bring the save to its end.
        Assert.True(_f.Manager.IsSaving);
        Assert.False(File.Exists(PresetFiles.ThumbnailPath("hero")));
        _f.Step();
        _f.FinishSave();

        var png = File.ReadAllBytes(PresetFiles.ThumbnailPath("hero"));
        var picture = Texture2D.FromPng(png)!;
        Assert.Equal((128, 128), (picture.Width, picture.Height));
        // Two pixels are compared by value, so a picture of the right size but with other content
        // fails too.
        Assert.Equal(PresetFixture.Shade(3, 40), picture.Pixels[1]);
        Assert.Equal(new Color32(1, 2, 3, 255), picture.Pixels[0]);
        Assert.True(ReadManifest("hero").Matches(PresetFiles.ThumbnailFile, png), "the sidecar does not vouch for the thumbnail");
        Assert.Equal(PresetFiles.ThumbnailPath("hero"), _f.Manager.GetPresets().Single().ThumbnailPath);

        // A save whose picture could not be taken leaves no stale picture of the earlier look.
        portrait.Picture = null;
        portrait.Late = false;
        _f.Save("hero");
        Assert.False(File.Exists(PresetFiles.ThumbnailPath("hero")));
        Assert.Null(_f.Manager.GetPresets().Single().ThumbnailPath);
    }

    [Fact]
    public void The_list_is_newest_first_or_by_name_and_shows_each_race_and_picture_or_the_placeholder()
    {
        _f.Manager.thumbnail = new FakePortrait(PresetFixture.Solid(128, 128, 1, 40));
        foreach (var name in new[] { "bravo", "Alpha", "charlie" }) _f.Save(name);
        // From here the portrait yields null, so delta is the one preset without a thumbnail and
        // has to show the placeholder.
        _f.Manager.thumbnail = new FakePortrait(null);
        _f.Save("delta");
        // The saves ran moments apart, so fixed times replace theirs. Newest first then means
        // charlie (April), bravo (March), delta (February), Alpha (January), which matches neither
        // the order of saving nor the order by name.
        SetSavedAt("bravo", new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc), "Orc");
        SetSavedAt("Alpha", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), "Elf");
        SetSavedAt("delta", new DateTime(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc), "Human");
        // Without a sidecar: race unknown, saved when the record was written.
        File.Delete(PresetFiles.ManifestPath("charlie"));
        File.SetLastWriteTimeUtc(PresetFiles.RecordPath("charlie"), new DateTime(2026, 4, 1, 0, 0, 0, DateTimeKind.Utc));

        Click(_ui.LoadToggle);
        Assert.Equal(new[] { "charlie", "bravo", "delta", "Alpha" }, Visible().Select(e => e.Text));
        Assert.Equal(new[] { "unknown", "Orc", "Human", "Elf" }, Visible().Select(e => e.Race));
        // Only the third entry, delta, lacks a picture; charlie keeps its own although its sidecar
        // is gone.
        Assert.Equal(new[] { true, true, false, true }, Visible().Select(e => e.Picture != null));
        Assert.Equal(new[] { false, false, true, false }, Visible().Select(e => e.placeholder!.ActiveSelf));
        Assert.Equal(PresetFixture.Shade(1, 40), Visible()[1].Picture!.Pixels[5]);
        // The button's text names the order in force, not the one a click would bring.
        Assert.Equal("Newest first", _ui.Order.GetComponent<Button>()!.Text);

        Click(_ui.Order);
        Assert.Equal(new[] { "Alpha", "bravo", "charlie", "delta" }, Visible().Select(e => e.Text));
        Assert.Equal("By name", _ui.Order.GetComponent<Button>()!.Text);
        Click(_ui.Order);
        Assert.Equal("charlie", Visible()[0].Text);
    }

    [Fact]
    public void Delete_asks_first_then_removes_the_record_and_the_images_and_the_list_follows()
    {
        _f.Save("squire");
        _f.Save("hero");
        Click(_ui.LoadToggle);
        // Delete acts on the selected entry, so one has to be chosen before the button is of use.
        Click(Visible().Single(e => e.Text == "hero"));
        using var toasts = new ToastWatch();

        Click(_ui.Delete);
        Assert.Equal(PresetMessages.DeleteQuestion("hero"), QuestionDialog.Open!.Question);
        // Cancelling must leave the record on disk; the second click asks again, and only Confirm
        // deletes.
        QuestionDialog.Open!.Cancel();
        Assert.True(File.Exists(PresetFiles.RecordPath("hero")));

        Click(_ui.Delete);
        QuestionDialog.Open!.Confirm();
        Assert.False(Directory.Exists(PresetFiles.RecordFolder("hero")));
        Assert.False(Directory.Exists(PresetFiles.ImageFolder("hero")));
        // A delete moves folders before it removes them, so the trash folder must be gone as well
        // once it has succeeded.
        Assert.False(Directory.Exists(PresetFiles.TrashFolder));
        Assert.Equal(new[] { "squire" }, _f.Manager.GetSaves());
        Assert.Equal(new[] { "squire" }, Visible().Select(e => e.Text));
        // The selected entry was the deleted one, so the selection is dropped and does not pass on
        // to squire.
        Assert.Null(_ui.LoadList.SelectedItem);
        Assert.Equal(new[] { PresetMessages.Deleted("hero") }, toasts.Messages);
        // The line under the buttons no longer names it as saved.
        Assert.Equal("Deleted \"hero\"", _f.Manager.SaveStatus);
    }

    [Fact]
    public void A_delete_whose_second_move_fails_puts_the_first_back()
    {
        _f.Save("hero");
        var before = Tree();
        var moves = 0;
        var real = _f.Manager.MoveFolder;
        // MoveFolder reports a failure by returning the exception, not by throwing it. The first
        // call moves for real, the second fails, and later calls are real again, so the first
        // folder can be put back.
        _f.Manager.MoveFolder = (from, to) => ++moves == 2 ? new IOException("the disk went away") : real(from, to);
        using var toasts = new ToastWatch();

        Assert.False(_f.Manager.Delete("hero"));
        Assert.Equal(before, Tree());
        Assert.StartsWith("Could not delete \"hero\": the disk went away.", toasts.Messages.Single());
        Assert.Equal(ToastKind.Error, toasts.Shown.Single().Kind);
    }

    [Fact]
    public void Rename_moves_the_record_and_the_images_and_the_renamed_preset_loads()
    {
        _f.Manager.thumbnail = new FakePortrait(PresetFixture.Solid(128, 128, 2, 40));
        _f.Dress(2);
        _f.Save("hero");
        // The look goes back to cloak 1 after the save, so the 2 at the end can only come from the
        // stored preset.
        _f.Dress(1);
        Click(_ui.LoadToggle);
        Click(Visible().Single());
        // Selecting an entry copies its name into the rename field; the spaces typed around the
        // new name are trimmed before use.
        Assert.Equal("hero", _ui.RenameInput.Text);
        _ui.RenameInput.Text = "  Ser Hero ";
        using var toasts = new ToastWatch();

        Click(_ui.Rename);
        Assert.Equal(new[] { "Ser Hero" }, _f.Manager.GetSaves());
        Assert.False(Directory.Exists(PresetFiles.ImageFolder("hero")));
        Assert.True(File.Exists(PresetFiles.ImagePath("Ser Hero", PresetFiles.SkinImage)));
        Assert.True(File.Exists(PresetFiles.ThumbnailPath("Ser Hero")));
        // The selection follows the preset to its new name, and so does the status line checked
        // below.
        Assert.Equal("Ser Hero", _ui.LoadList.SelectedItem!.Text);
        Assert.Equal(new[] { PresetMessages.Renamed("hero", "Ser Hero") }, toasts.Messages);
        Assert.Equal("Saved \"Ser Hero\"", _f.Manager.SaveStatus);
        // Still whole: its images load as stored, not composed afresh.
        _f.Manager.OnLoadClick("Ser Hero");
        Assert.Equal(0, _f.Textures.Recomposed);
        Assert.Equal(2, _f.Textures.Loads.Single().Cloak);
    }

    /// <summary>
    /// Target names for renaming hero, with the reason the toast must give. Since squire is stored
    /// too, "squire" is refused as taken, while "Squire" is refused for differing only in case;
    /// "hero" is the preset's own name and has a reason of its own.
    /// </summary>
    public static TheoryData<string, string> RefusedRenames => new()
    {
        { "squire", "a preset named \"squire\" exists already" },
        { "Squire", "the preset \"squire\" differs from it only in case" },
        { "hero", "it has that name already" },
        { "a/b", "it holds the character /" },
        { "", "it is empty" },
        { "nul.txt", "it is a device name reserved on Windows" },
    };

    [Theory]
    [MemberData(nameof(RefusedRenames))]
    public void A_refused_rename_says_why_and_changes_nothing_on_disk(string to, string reason)
    {
        _f.Save("hero");
        _f.Save("squire");
        var before = Tree();
        using var toasts = new ToastWatch();

        Assert.False(_f.Manager.Rename("hero", to));
        // The hashes cover file contents as well as paths, so a refusal that had rewritten a file
        // in place would show here.
        Assert.Equal(before, Tree());
        Assert.Equal(new[] { PresetMessages.NotRenamed("hero", to, reason) }, toasts.Messages);
    }

    [Fact]
    public void A_rename_whose_second_move_fails_puts_the_first_back()
    {
        _f.Save("hero");
        var before = Tree();
        var moves = 0;
        var real = _f.Manager.MoveFolder;
        // Fails the second move only, as in the delete test: one folder already bears the new name
        // by then and has to be moved back.
        _f.Manager.MoveFolder = (from, to) => ++moves == 2 ? new IOException("no room") : real(from, to);

        Assert.False(_f.Manager.Rename("hero", "knight"));
        Assert.Equal(before, Tree());
        // The manager's own list must agree with the disk: hero is there again and knight is not.
        Assert.Equal(new[] { "hero" }, _f.Manager.GetSaves());
    }

    [Fact]
    public void The_save_panel_opens_with_an_empty_focused_name_Enter_saves_and_Escape_closes_it_not_the_program()
    {
        // The guard is present so that the Escapes below can be shown not to have confirmed a
        // quit.
        var guard = QuitGuard.Add();
        _ui.Panels.OpenSavePanel();
        Assert.True(_ui.SavePanel.SceneObject.ActiveSelf);
        Assert.Equal("", _ui.NameInput.Text);
        Assert.True(_ui.NameInput.IsFocused);

        Press(Key.Escape);
        Assert.False(_ui.SavePanel.SceneObject.ActiveSelf);
        Assert.False(guard.QuitConfirmed);

        // The text is set while the panel is closed; opening it has to clear the field, or the old
        // name would run into the typed one.
        _ui.NameInput.Text = "left over";
        _ui.Panels.OpenSavePanel();
        Assert.Equal("", _ui.NameInput.Text);
        // The name arrives as typed input instead of being assigned, so it reaches the field only
        // if opening the panel gave it the focus.
        _keys.Then(s => s.Type("knight"));
        _f.Step();
        Press(Key.Enter);
        _f.FinishSave();
        Assert.Equal(new[] { "knight" }, _f.Manager.GetSaves());
        Assert.False(_ui.SavePanel.SceneObject.ActiveSelf);

        // Enter on a stored name asks; the same Enter does not answer the question.
        _ui.Panels.OpenSavePanel();
        _ui.NameInput.Text = "knight";
        Press(Key.Enter);
        Assert.NotNull(QuestionDialog.Open);
        // With a question over the panel, one Escape closes the question alone.
        Press(Key.Escape);
        Assert.Null(QuestionDialog.Open);
        Assert.True(_ui.SavePanel.SceneObject.ActiveSelf, "the Escape that cancelled the question closed the panel too");
        Assert.False(guard.QuitConfirmed);

        // Opening the load panel closes the save panel, so the Escape that follows has one panel
        // to close.
        _ui.Panels.OpenLoadPanel();
        Assert.False(_ui.SavePanel.SceneObject.ActiveSelf);
        Press(Key.Escape);
        Assert.False(_ui.LoadPanel.SceneObject.ActiveSelf);
        Assert.False(guard.QuitConfirmed);
    }

    [Fact]
    public void A_look_counts_as_unsaved_from_its_first_change_until_it_is_saved_or_a_preset_is_loaded()
    {
        var look = new SceneObject("Watch").AddComponent<UnsavedLook>();
        // One frame runs before the first check; the look on screen at that point counts as
        // nothing to lose.
        _f.Step();
        Assert.Null(look.UnsavedWork);

        // An edit whose merge still runs already counts.
        _f.Dress(2);
        _f.Textures.IsReady = false;
        Assert.Equal(PresetMessages.UnsavedLook, look.UnsavedWork);
        _f.Textures.IsReady = true;
        _f.Save("hero");
        Assert.Null(look.UnsavedWork);

        _f.Dress(3);
        Assert.NotNull(look.UnsavedWork);
        // Back to the saved look by hand: nothing to lose.
        _f.Dress(2);
        Assert.Null(look.UnsavedWork);

        _f.Dress(3);
        _f.Manager.OnLoadClick("hero");
        // The fakes do not change their slots on a load: what is on screen counts as loaded.
        Assert.Null(look.UnsavedWork);

        // A change left on another character counts too once it was seen (the watch looks every few frames).
        _f.Textures.CharacterRace = "Orc";
        Assert.Null(look.UnsavedWork);
        _f.Dress(4);
        // Runs enough frames for the periodic check to come round at least once while the Orc
        // wears cloak 4; a look that was never seen could not be remembered after the switch.
        for (var i = 0; i < look.checkEveryFrames; i++) _f.Step();
        _f.Textures.CharacterRace = "Human";
        // Human was last loaded while wearing 3, so Human is clean here and the unsaved work
        // reported is the Orc's 4.
        _f.Dress(3);
        Assert.Equal(PresetMessages.UnsavedLook, look.UnsavedWork);
    }

    /// <summary>
    /// Queues one tap, runs frames until the script is used up, then one frame more so that what
    /// the key set off has taken effect before the test looks.
    /// </summary>
    private void Press(Key key)
    {
        _keys.Then(s => s.Tap(key));
        while (_keys.PendingSteps > 0) _f.Step();
        _f.Step();
    }

    /// <summary>
    /// Entries no longer needed stay in the list but inactive, so counting the list itself would
    /// include them. With the panel closed the result is empty, because the whole hierarchy has to
    /// be active.
    /// </summary>
    private List<SaveItem> Visible() => _ui.LoadList.list.Where(e => e.SceneObject.ActiveInHierarchy).ToList();

    // Every file under the data folder with a hash of its bytes.
    private string[] Tree()
    {
        var root = Path.Combine(_f.Root, "data");
        // Lock and log files are left out, as they can change without any preset changing.
        // GetFiles promises no order, hence the ordinal sort; without it two equal trees could
        // compare as different.
        return Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".lock", StringComparison.Ordinal) && !f.EndsWith(".log", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(root, f) + " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))))
            .Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// Fails the test with the parser's own error text if the sidecar cannot be read, so callers
    /// get a manifest that is not null.
    /// </summary>
    private static PresetManifest ReadManifest(string name)
    {
        Assert.True(PresetManifest.TryRead(File.ReadAllBytes(PresetFiles.ManifestPath(name)), out var manifest, out var error), error);
        return manifest!;
    }

    /// <summary>
    /// Rewrites only the time and the race in the sidecar. The other values are copied by the with
    /// expression, and the record and images are not touched.
    /// </summary>
    private static void SetSavedAt(string name, DateTime savedAt, string race)
    {
        var manifest = ReadManifest(name) with { SavedAt = savedAt, Race = race };
        File.WriteAllBytes(PresetFiles.ManifestPath(name), manifest.ToJson());
    }

    /// <summary>
    /// Calls the click handlers of the object directly, with no hit test in between, so a disabled
    /// or hidden control has to ignore the click by itself.
    /// </summary>
    private static void Click(Component target)
    {
        foreach (var handler in target.SceneObject.GetComponents<IPointerClickHandler>())
            handler.OnPointerClick(new PointerClick(target.SceneObject, default, 0));
    }

    // A portrait camera stand-in: hands over its picture at once, or a frame later as a window does.
    private sealed class FakePortrait(Texture2D? picture) : IPresetThumbnail
    {
        /// <summary>
        /// The callback of a save that waits for a late picture; null when none waits.
        /// </summary>
        private Action<Texture2D?>? _waiting;

        public Texture2D? Picture { get; set; } = picture;
        public bool Late { get; set; }

        /// <summary>
        /// With Late unset the callback runs before Take returns. Otherwise it is parked and handed
        /// to LateDelivery, and Picture is read at delivery, so a change made in between counts.
        /// </summary>
        public void Take(Action<Texture2D?> done)
        {
            if (!Late)
            {
                done(Picture);
                return;
            }
            _waiting = done;
            World.Current!.GetOrAddSystem<LateDelivery>().Deliver = () =>
            {
                // The field is cleared before the call, so a callback that asks for another
                // picture does not have its new request wiped.
                var waiting = _waiting;
                _waiting = null;
                waiting?.Invoke(Picture);
            };
        }
    }

    // Runs a delivery at the start of the next frame, as the window draws shots before its picture.
    private sealed class LateDelivery : IWorldSystem
    {
        public Action? Deliver { get; set; }
        public int Order => -2000;

        public void OnFrameStart(World world)
        {
            // Taken out before it runs, so a delivery happens once and one queued from inside it
            // is kept for a later frame.
            var deliver = Deliver;
            Deliver = null;
            deliver?.Invoke();
        }
    }
}
