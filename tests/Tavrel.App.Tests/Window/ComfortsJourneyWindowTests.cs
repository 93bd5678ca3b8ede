using System.Diagnostics;
using System.Numerics;
using System.Security.Cryptography;
using Engine.Rendering;
using Tavrel.Fixtures;
using Xunit.Abstractions;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// The editor's comforts as a person uses them, in the real program on the default pack through
/// real X input, each result checked in a picture: the camera circled by a left drag on the
/// empty stage and by a middle drag, zoomed with the wheel and framed again with Home; a few
/// look changes undone with Ctrl+Z and the undo button back to the start picture and redone
/// with Ctrl+Shift+Z, Ctrl+Y and the redo button; a preset saved, saved again under its name
/// with the overwrite question answered Cancel (files untouched) and then Overwrite (files
/// rewritten), renamed, and another deleted from the load list; and F12's screenshot. The
/// settings go to a folder of the run, never the user's. Every picture stays in the run's
/// folder, which the test output names.
/// </summary>
public sealed class ComfortsJourneyWindowTests(ITestOutputHelper output)
{
    // Look changes through the panel, on rows the first character has; each changes the picture.
    private static readonly string[] Changes = { "Hair/NextTexture", "Skin/NextColour", "Beard/NextTexture" };

    private const string First = "Comforts one", Second = "Comforts two", Renamed = "Comforts renamed";

    [SkippableFact]
    public void Camera_undo_presets_and_screenshot_work_as_a_person_uses_them_on_the_default_pack()
    {
        Skip.If(VirtualScreen.MissingTools != null, VirtualScreen.MissingTools);
        var folder = Path.Combine(Path.GetTempPath(), $"tavrel-comforts-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        output.WriteLine($"pictures: {folder}");
        var pack = Path.Combine(folder, "pack");
        var clock = Stopwatch.StartNew();
        try
        {
            DefaultPackJourney.Build(pack, output.WriteLine);
            var config = Path.Combine(folder, "config");
            var run = Path.Combine(folder, "run");
            using (var editor = new LiveEditor(pack, run, output.WriteLine, "--config-dir", config))
            {
                var shots = new JourneyPictures(editor, run);
                try
                {
                    editor.Open();
                    var start = Camera(editor, shots);
                    UndoRedo(editor, shots, start);
                    Presets(editor, shots);
                    Assert.Equal(0, editor.Quit());
                }
                finally
                {
                    Keep(editor, run);
                }
            }
            Assert.True(File.Exists(Path.Combine(config, "settings.json")), $"no settings were written to {config}");

            // Toasts show only where the characters move (--still keeps them off the picture).
            var moving = Path.Combine(folder, "moving");
            using (var editor = new LiveEditor(pack, moving, output.WriteLine, still: false, new[] { "--config-dir", config }))
            {
                try
                {
                    editor.Open();
                    F12Screenshot(editor, new JourneyPictures(editor, moving));
                    Assert.Equal(0, editor.Quit());
                }
                finally
                {
                    Keep(editor, moving);
                }
            }
        }
        finally
        {
            output.WriteLine($"journey: {clock.Elapsed.TotalSeconds:0} s; pictures: {folder}");
            try { if (Directory.Exists(pack)) Directory.Delete(pack, recursive: true); } catch (IOException) { }
        }
    }

    // Orbit by left and middle drag, Home, wheel zoom, Home: returns the framed start picture.
    private Screenshot Camera(LiveEditor editor, JourneyPictures shots)
    {
        var start = shots.Take("camera-start");
        var body = Body(start);
        Assert.True(body.Count > 2000, $"the character shows in {body.Count} skin pixels only ({shots.Last})");

        // Right of the character the stage is empty: a drag there circles the camera.
        editor.Drag(new Vector2(1000, 300), new Vector2(1130, 380), "a left drag on the empty stage");
        var orbit = shots.Take("camera-left-drag");
        Apart("the left drag", start, orbit, shots.Last);

        editor.Key("Home", "Home");
        var home = shots.TakeUntil("camera-home", s => Differing(start, s) <= Tolerance);
        Near("Home after the left drag", start, home, shots.Last);

        editor.MiddleDrag(new Vector2(1000, 300), new Vector2(880, 260));
        editor.Sync("the middle drag");
        var middle = shots.Take("camera-middle-drag");
        Apart("the middle drag", home, middle, shots.Last);
        editor.Key("Home", "Home");
        home = shots.TakeUntil("camera-home-2", s => Differing(start, s) <= Tolerance);
        Near("Home after the middle drag", start, home, shots.Last);

        // The wheel away from the user comes closer, towards the chest under the pointer.
        editor.Wheel(new Vector2(body.Centre.X, body.Top + (body.Bottom - body.Top) * 0.3f), 4);
        editor.Sync("the wheel");
        bool Closer((int Count, float Top, float Bottom, Vector2 Centre) near) =>
            near.Count > body.Count * 1.4f && near.Bottom - near.Top > (body.Bottom - body.Top) * 1.15f;
        var near = Body(shots.TakeUntil("camera-wheel", s => Closer(Body(s))));
        output.WriteLine($"wheel: {near.Count} skin pixels {near.Bottom - near.Top} rows high, before {body.Count} and {body.Bottom - body.Top}");
        Assert.True(Closer(near), $"the wheel did not bring the character closer: {near.Count} skin pixels, {near.Bottom - near.Top} rows high, before {body.Count} and {body.Bottom - body.Top} ({shots.Last})");

        editor.Key("Home", "Home");
        home = shots.TakeUntil("camera-home-3", s => Differing(start, s) <= Tolerance);
        Near("Home after the wheel", start, home, shots.Last);
        return home;
    }

    // A few look changes, back to the start with Ctrl+Z and the undo button, forward with Ctrl+Shift+Z, Ctrl+Y and the redo button.
    private void UndoRedo(LiveEditor editor, JourneyPictures shots, Screenshot start)
    {
        var steps = new List<Screenshot> { start };
        foreach (var change in Changes)
        {
            editor.Press(change, "Button");
            steps.Add(shots.Take("look-" + change.Replace('/', '-')));
            Apart(change, steps[^2], steps[^1], shots.Last, least: 50);
        }
        Assert.True(editor.Offers("Undo", "Button") && !editor.Offers("Redo", "Button"), "after changes, undo is not offered or redo is");

        // Back: Ctrl+Z, the undo button, Ctrl+Z; each picture the step's before it.
        var back = new (string How, Action Do)[]
        {
            ("Ctrl+Z", () => editor.Key("ctrl+z", "Z")), ("the undo button", () => editor.Press("Undo", "Button")), ("Ctrl+Z", () => editor.Key("ctrl+z", "Z")),
        };
        for (var i = 0; i < back.Length; i++)
        {
            back[i].Do();
            editor.Sync(back[i].How);
            var now = shots.Take($"undo-{i + 1}");
            var expected = steps[Changes.Length - 1 - i];
            Near($"{back[i].How} back to step {Changes.Length - 1 - i}", expected, now, shots.Last);
        }
        Assert.False(editor.Offers("Undo", "Button"), "undo is still offered at the start");

        var forward = new (string How, Action Do)[]
        {
            ("Ctrl+Shift+Z", () => editor.Key("ctrl+shift+z", "Z")), ("Ctrl+Y", () => editor.Key("ctrl+y", "Y")), ("the redo button", () => editor.Press("Redo", "Button")),
        };
        for (var i = 0; i < forward.Length; i++)
        {
            forward[i].Do();
            editor.Sync(forward[i].How);
            var now = shots.Take($"redo-{i + 1}");
            Near($"{forward[i].How} forward to step {i + 1}", steps[i + 1], now, shots.Last);
        }
        Assert.False(editor.Offers("Redo", "Button"), "redo is still offered at the end");
    }

    // Save, the overwrite question answered Cancel then Overwrite, a second preset, rename, delete.
    private void Presets(LiveEditor editor, JourneyPictures shots)
    {
        Save(editor, First);
        var saved = PresetFiles(editor, First)!;

        // Another look, so an overwrite would write other files.
        editor.Press("Hair/NextColour", "Button");
        Save(editor, First, answer: null);
        shots.Take("preset-overwrite-question");
        editor.Press("QuestionDialog/Box/Cancel", "Button");
        Assert.Null(editor.Map().Find("QuestionDialog/Box/Confirm", "Button"));
        Assert.Equal(saved, PresetFiles(editor, First));
        Assert.Contains($"Not saved: \"{First}\" is kept as it was.", editor.Errors);
        CloseIfOpen(editor, "SavePanel");

        Save(editor, First, answer: null);
        editor.Press("QuestionDialog/Box/Confirm", "Button");
        Until(() => PresetFiles(editor, First) is { } now && now[RecordFile] != saved[RecordFile] && SaveEnded(editor), $"the overwrite of \"{First}\" to end with a new record");
        var rewritten = PresetFiles(editor, First)!;
        Assert.NotEqual(saved[RecordFile], rewritten[RecordFile]);
        Assert.NotEqual(saved[Sidecar], rewritten[Sidecar]);
        CloseIfOpen(editor, "SavePanel");

        Save(editor, Second);
        editor.Press("LoadToggle", "TogglePopup");
        Assert.Equal(new[] { First, Second }.Order(), Listed(editor).Order());
        shots.Take("preset-load-list");

        // Choosing an entry puts its name in the new-name box, to be edited.
        Choose(editor, First);
        editor.Press("LoadPanel/NewName", "InputField");
        Typed(editor, "LoadPanel/NewName", Renamed);
        editor.Press("LoadPanel/Rename", "RenameBtn");
        Until(() => Listed(editor).Contains(Renamed), $"\"{Renamed}\" to show in the load list");
        Assert.DoesNotContain(First, Listed(editor));
        Assert.Equal(rewritten.Where(f => f.Key != Sidecar), PresetFiles(editor, Renamed)!.Where(f => f.Key != Sidecar));
        Assert.False(Directory.Exists(SaveFolder(editor, First)) || Directory.Exists(ImageFolder(editor, First)), $"\"{First}\" is still on disk after the rename");
        shots.Take("preset-renamed");

        Choose(editor, Second);
        editor.Press("LoadPanel/Delete", "DeleteBtn");
        shots.Take("preset-delete-question");
        editor.Press("QuestionDialog/Box/Confirm", "Button");
        Until(() => !Listed(editor).Contains(Second), $"\"{Second}\" to leave the load list");
        Assert.Equal(new[] { Renamed }, Listed(editor));
        Assert.False(Directory.Exists(SaveFolder(editor, Second)) || Directory.Exists(ImageFolder(editor, Second)), $"\"{Second}\" is still on disk after the delete");
        Assert.NotNull(PresetFiles(editor, Renamed));
        shots.Take("preset-deleted");
        CloseIfOpen(editor, "LoadPanel");
    }

    // F12: a picture in <data>/Screenshots/, and a toast at the bottom that says where it went.
    private void F12Screenshot(LiveEditor editor, JourneyPictures shots)
    {
        var before = shots.Take("f12-before", settled: false);
        Assert.True(Body(before).Count > 2000, $"the character does not show before F12 ({shots.Last})");
        var folder = Path.Combine(editor.DataFolder, "Screenshots");
        editor.Key("F12", "F12");
        Until(() => Directory.Exists(folder) && Directory.GetFiles(folder, "*.png").Length == 1, $"a screenshot in {folder}");
        var file = Directory.GetFiles(folder, "*.png").Single();
        Until(() => editor.Errors.Contains($"toast (success): Screenshot saved to {file}"), $"the toast that says where {file} went");
        Screenshot? toast = null;
        Until(() => ToastShows(before, toast = shots.Take("f12-toast", settled: false)), "the toast to show at the bottom");
        Until(() => Readable(file) is { } saved && saved.Width == 1280 && saved.Height == 720, $"{file} to be a whole 1280×720 picture");
        File.Copy(file, Path.Combine(shots.Folder, $"{shots.Next:00}-f12-{Path.GetFileName(file)}"));
    }

    // The toast's strip, bottom centre under the character's feet, changed from the picture before.
    private static bool ToastShows(Screenshot before, Screenshot after)
    {
        var (changed, all) = (0, 0);
        for (var y = 668; y < 712; y += 2)
            for (var x = 400; x < 880; x += 2)
            {
                all++;
                if (PiecePixels.Distance(before.At(x, y), after.At(x, y)) > 40) changed++;
            }
        return changed > all / 3;
    }

    private static Screenshot? Readable(string file)
    {
        try { return new Screenshot(file); }
        catch (Exception e) when (e is IOException or InvalidDataException) { return null; }
    }

    // What the program printed, beside the pictures.
    private static void Keep(LiveEditor editor, string folder)
    {
        File.WriteAllLines(Path.Combine(folder, "output.txt"), editor.Output);
        File.WriteAllText(Path.Combine(folder, "errors.txt"), editor.Errors);
    }

    // Opens the save panel, types the name and presses Save; unless asked to leave the answer
    // open, waits until the save has written its files and Save and Load can be used again.
    private static void Save(LiveEditor editor, string name, bool? answer = true)
    {
        editor.Press("SaveToggle", "TogglePopup");
        editor.Press("SavePanel/Name", "SaveNameInput");
        Typed(editor, "SavePanel/Name", name);
        editor.Press("SavePanel/Save", "SaveBtn");
        if (answer == null)
        {
            Until(() => editor.Offers("QuestionDialog/Box/Confirm", "Button"), $"the question whether to overwrite \"{name}\"");
            return;
        }
        Until(() => PresetFiles(editor, name) != null && SaveEnded(editor), $"the save of \"{name}\" to end");
        CloseIfOpen(editor, "SavePanel");
    }

    // Selects all in the focused field and types; a key lost to a long frame is typed again.
    private static void Typed(LiveEditor editor, string field, string text)
    {
        for (var attempt = 1; ; attempt++)
        {
            editor.Key("ctrl+a");
            editor.Type(text);
            var shown = false;
            var clock = Stopwatch.StartNew();
            while (!(shown = editor.Map().Controls.Any(c => c.EndsWith(field) && c.Text == text)) && clock.Elapsed < TimeSpan.FromSeconds(3)) Thread.Sleep(50);
            if (shown) return;
            if (attempt == 3) throw new JourneyFailure($"\"{text}\" did not show in {field}");
        }
    }

    private static void Choose(LiveEditor editor, string name)
    {
        var entry = Entries(editor).FirstOrDefault(c => c.Text == name) ?? throw new JourneyFailure($"the load list does not show \"{name}\"");
        entry = editor.ScrollIntoView(entry);
        editor.Click(entry.Visible.Center, $"the entry \"{name}\"");
        Until(() => editor.Map().Controls.Any(c => c.EndsWith("LoadPanel/NewName") && c.Text == name), $"\"{name}\" to show in the new-name box");
    }

    private static IEnumerable<UiControl> Entries(LiveEditor editor) =>
        editor.Map().Controls.Where(c => c.Path.Contains("/LoadPanel/", StringComparison.Ordinal) && c.Has("SaveItem"));

    private static string[] Listed(LiveEditor editor) => Entries(editor).Select(c => c.Text ?? "").ToArray();

    private static void CloseIfOpen(LiveEditor editor, string panel)
    {
        if (editor.Offers(panel + "/Close", "ClosePopup")) editor.Press(panel + "/Close", "ClosePopup");
    }

    private static bool SaveEnded(LiveEditor editor) => editor.Offers("SaveToggle", "TogglePopup") && editor.Offers("LoadToggle", "TogglePopup");

    private const string RecordFile = "FileName.dat", Sidecar = "preset.json";

    private static string SaveFolder(LiveEditor editor, string name) => Path.Combine(editor.DataFolder, "Saves", name);

    private static string ImageFolder(LiveEditor editor, string name) => Path.Combine(editor.DataFolder, "Data", "Resources", "Character", name);

    // The preset's stored files by name with a hash of each, or null while its record or an image is missing.
    private static Dictionary<string, string>? PresetFiles(LiveEditor editor, string name)
    {
        var files = new[] { Path.Combine(SaveFolder(editor, name), RecordFile) }
            .Concat(new[] { "Character_texture", "Armor_texture", "Cloak_texture" }.Select(i => Path.Combine(ImageFolder(editor, name), i + ".png")));
        var sidecar = Path.Combine(SaveFolder(editor, name), Sidecar);
        if (!files.All(File.Exists)) return null;
        try
        {
            return files.Append(sidecar).Where(File.Exists)
                .ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));
        }
        catch (IOException)
        {
            return null;
        }
    }

    // Waits for a condition that the editor brings about in its own time.
    private static void Until(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > LiveEditor.StepLimit) throw new JourneyFailure($"waited {LiveEditor.StepLimit.TotalSeconds} s for {what}");
            Thread.Sleep(50);
        }
    }

    // Skin: warm, red well above blue; the sky is blue and the ground a grey.
    private static bool Skin(Color32 c) => c.r - c.b > 45 && c.r > 120;

    private static (int Count, float Top, float Bottom, Vector2 Centre) Body(Screenshot shot)
    {
        var (count, top, bottom, sum) = (0, float.MaxValue, float.MinValue, Vector2.Zero);
        for (var y = PiecePixels.Top; y < PiecePixels.Bottom; y++)
            for (var x = PiecePixels.Left; x < PiecePixels.Right; x++)
                if (Skin(shot.At(x, y)))
                {
                    count++;
                    top = MathF.Min(top, y);
                    bottom = MathF.Max(bottom, y);
                    sum += new Vector2(x, y);
                }
        return (count, top, bottom, count == 0 ? Vector2.Zero : sum / count);
    }

    // Stage pixels that differ visibly between two pictures.
    private static int Differing(Screenshot a, Screenshot b) => PiecePixels.Count(PiecePixels.Changed(a, b, threshold: 40));

    // A change seen: at least this many stage pixels differ visibly (a turned view moves thousands).
    private void Apart(string what, Screenshot before, Screenshot after, string picture, int least = 3000)
    {
        var differing = Differing(before, after);
        output.WriteLine($"{what}: {differing} stage pixels changed");
        Assert.True(differing >= least, $"{what} changed only {differing} stage pixels, fewer than {least} ({picture})");
    }

    private const int Tolerance = 40;

    // The same picture within a small tolerance: the same view of the same character, give or
    // take a few edge pixels (the start view is 500 × 640 stage pixels, the character some 40 000).
    private void Near(string what, Screenshot expected, Screenshot actual, string picture, int most = Tolerance)
    {
        var differing = Differing(expected, actual);
        output.WriteLine($"{what}: {differing} stage pixels differ from the expected picture");
        Assert.True(differing <= most, $"{what}: {differing} stage pixels differ from the expected picture, more than {most} ({picture})");
    }
}
