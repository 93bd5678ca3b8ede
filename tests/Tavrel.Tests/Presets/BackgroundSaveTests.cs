/*
 * Runs saves whose file work waits on a gate in a pool thread, so a test can step frames, edit the
 * look or make other requests while a save is unfinished. The constructor first saves a plain
 * "hero" preset, then hooks the manager to count started and ended saves and to queue the paths of
 * placed files. A test opens the gate before it waits for the end of a save, since the work cannot
 * go on until then. Results are checked through the manager's status, snapshots of the files and
 * the loads recorded by the fake managers.
 */
using System.Collections.Concurrent;
using Engine.Rendering;
using Engine.Services;

namespace Tavrel.Tests.Presets;

/// <summary>
/// Saves whose files are written on another thread: held back by a gate, they show what the
/// frames in between see, what an edit meanwhile does to the saved preset, and how the end
/// of a save (written or failed) is reported.
/// </summary>
public sealed class BackgroundSaveTests : IDisposable
{
    private readonly PresetFixture _f = new();
    private readonly ManualResetEventSlim _gate = new();
    /// <summary>
    /// Concurrent because the work runs on a pool thread, from which paths may be added, while the
    /// test reads them on its own.
    /// </summary>
    private readonly ConcurrentQueue<string> _placed = new();
    private int _started;
    private int _ended;

    public BackgroundSaveTests()
    {
        // Saved before the hooks are set, so the gate does not hold it and the counters start at
        // zero for the test's own saves.
        _f.Save("hero");
        _f.Manager.RunInBackground = work =>
        {
            // Counted on the calling thread before the task starts, so a test can read at once
            // whether a request got as far as background work.
            Interlocked.Increment(ref _started);
            return Task.Run(() =>
            {
                _gate.Wait();
                work();
            });
        };
        _f.Manager.FilePlaced = _placed.Enqueue;
        _f.Manager.SaveEnded += (_, _) => _ended++;
    }

    public void Dispose()
    {
        // The gate opens first so that a save still held can end before its folder is deleted and
        // the gate disposed.
        _gate.Set();
        // Waiting on an empty continuation, not on the save's own task, keeps a failed save from
        // throwing here.
        _f.Manager.SaveWork?.ContinueWith(_ => { }).Wait(TimeSpan.FromSeconds(30));
        _f.Dispose();
        _gate.Dispose();
    }

    [Fact]
    public void A_save_spans_frames_refuses_other_requests_meanwhile_and_puts_the_record_and_its_sidecar_in_place_last()
    {
        var before = SaveManagerTests.Snapshot(_f, "hero");
        _f.Dress(2);
        using var log = Log.Capture();
        _f.Manager.OnSaveClick("hero");
        for (var frame = 0; frame < 5; frame++)
        {
            _f.Step();
            Assert.True(_f.Manager.IsSaving);
        }
        Assert.Equal("Saving \"hero\"…", _f.Manager.SaveStatus);
        // While it runs, another save and a load of the preset being written are turned away.
        _f.Manager.OnSaveClick("other");
        _f.Manager.OnLoadClick("hero");
        // Still one: the save of "other" never reached the background work, and the empty list of
        // loads below shows the load was refused as well.
        Assert.Equal(1, _started);
        Assert.Empty(_f.Textures.Loads);
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("warning: ") && l.Contains("still running")));
        Assert.Equal(before, SaveManagerTests.Snapshot(_f, "hero"));
        Assert.Equal(0, _ended);

        _gate.Set();
        _f.FinishSave();
        Assert.Equal(1, _ended);
        Assert.Equal("Saved \"hero\"", _f.Manager.SaveStatus);
        Assert.False(_f.Manager.SaveFailed);
        Assert.Empty(log.Errors);
        Assert.Equal(new[] { "Character_texture.png", "Armor_texture.png", "Cloak_texture.png", "FileName.dat", "preset.json" }, _placed.Select(Path.GetFileName));
        Assert.Empty(_f.StagingFiles());
        _f.Manager.OnLoadClick("hero");
        // Cloak 2 comes from the look set before this save; the preset saved by the constructor
        // had cloak 1.
        Assert.Equal(2, _f.Textures.Loads.Single().Cloak);
    }

    [Fact]
    public void An_edit_made_after_Save_was_pressed_does_not_reach_the_saved_files()
    {
        _f.Dress(2);
        // These references are kept because dressing again assigns new textures; without them the
        // test could not paint over the pixels the save was given.
        var skin = _f.Textures.Merged!;
        var armour = _f.Meshes.ArmorTexture!;
        var cloak = _f.Textures.Cloak!;
        _f.Manager.OnSaveClick("hero");

        // New choices, and the very textures the save read painted over, as a recycled atlas is.
        _f.Dress(3);
        // Shade 9 gives red 9 * 40 = 360, which wraps to 104 as a byte, still distinct from the 80
        // of look 2.
        foreach (var texture in new[] { skin, armour, cloak }) Array.Fill(texture.Pixels, PresetFixture.Shade(9, 99));
        _f.Step();
        _gate.Set();
        _f.FinishSave();

        _f.Manager.OnLoadClick("hero");
        var load = _f.Textures.Loads.Single();
        Assert.Equal((2, true), (load.Cloak, load.Short));
        Assert.Equal(2, load.Info[TextureType.Skin].selectedColor);
        Assert.Equal(2, _f.Meshes.Loads.Single().Meshes[MeshType.Torso].selectedMesh);
        Assert.Equal(PresetFixture.Solid(8, 8, 2, 10).Pixels, load.Texture!.Pixels);
        Assert.Equal(PresetFixture.Solid(16, 16, 2, 30).Pixels, _f.Meshes.Loads.Single().Texture!.Pixels);
        // A load passes the cloak on as a number without its image, so the saved image is read
        // from disk to check its pixels.
        var savedCloak = Texture2D.FromPng(File.ReadAllBytes(PresetFiles.ImagePath("hero", PresetFiles.CloakImage)))!;
        Assert.Equal(PresetFixture.Solid(4, 4, 2, 20).Pixels, savedCloak.Pixels);
    }

    public static TheoryData<string> Failures => new() { "full disk", "record target is a folder", "image target is a folder" };

    [SkippableTheory]
    [MemberData(nameof(Failures))]
    public void A_failed_write_logs_one_line_keeps_the_earlier_preset_and_the_next_save_works(string failure)
    {
        Skip.If(failure == "full disk" && !(OperatingSystem.IsLinux() && File.Exists("/dev/full")), "no /dev/full here to stand for a full disk");
        // Opened at the start, as this test is about how a save ends and not about the frames
        // during it.
        _gate.Set();
        var before = SaveManagerTests.Snapshot(_f, "hero");
        var blocker = failure switch
        {
            // The staged record's place is taken by a link to a device that is always full.
            "full disk" => PresetFiles.RecordPath("hero") + ".saving",
            "record target is a folder" => PresetFiles.RecordPath("hero"),
            _ => PresetFiles.ImagePath("hero", PresetFiles.ArmorImage),
        };
        if (failure == "full disk")
        {
            // A fixed staging name lets the link be put exactly where the save will write its
            // record.
            _f.Manager.StagingPath = t => t + ".saving";
            File.CreateSymbolicLink(blocker, "/dev/full");
        }
        else
        {
            // A folder with something inside takes the file's place, so the finished file cannot
            // be moved onto it.
            File.Delete(blocker);
            Directory.CreateDirectory(blocker + "/in the way");
        }
        // In the folder cases the blocked file is already gone, so the files to compare with are
        // taken again without it.
        var earlier = failure == "full disk" ? before : SaveManagerTests.Snapshot(_f, "hero", skipping: blocker);

        _f.Dress(2);
        using (var log = Log.Capture())
        {
            _f.Save("hero");
            Assert.StartsWith("The preset \"hero\" cannot be saved: ", Assert.Single(log.Errors));
        }
        Assert.True(_f.Manager.SaveFailed);
        Assert.StartsWith("Could not save \"hero\": ", _f.Manager.SaveStatus);
        Assert.Contains("; see ", _f.Manager.SaveStatus);
        // A failed save raises the ended event once, just as a successful one does.
        Assert.Equal(1, _ended);
        Assert.Equal(earlier, SaveManagerTests.Snapshot(_f, "hero", skipping: failure == "full disk" ? null : blocker));
        // Nothing of the save's own is left; what stood in its way was not its to remove.
        Assert.Equal(failure == "full disk" ? new[] { blocker } : Array.Empty<string>(), _f.StagingFiles().Select(Path.GetFullPath));

        // With the obstacle gone, the same manager must be able to save again without being reset.
        if (failure == "full disk") File.Delete(blocker);
        else Directory.Delete(blocker, true);
        using (var log = Log.Capture())
        {
            _f.Save("hero");
            Assert.Empty(log.Errors);
        }
        Assert.Equal("Saved \"hero\"", _f.Manager.SaveStatus);
        _f.Manager.OnLoadClick("hero");
        Assert.Equal(2, _f.Textures.Loads.Single().Cloak);
    }

    [Fact]
    public void At_exit_a_running_save_is_let_finish_without_another_frame()
    {
        _f.Dress(2);
        _f.Manager.OnSaveClick("hero");
        _gate.Set();
        // No frame is stepped after the button press, so this call alone must wait for the work
        // and report its end. The gate has to be open already, because the call holds up this
        // thread.
        _f.Manager.FinishPendingSave(TimeSpan.FromSeconds(30));

        Assert.False(_f.Manager.IsSaving);
        Assert.Equal("Saved \"hero\"", _f.Manager.SaveStatus);
        Assert.Equal(1, _ended);
        _f.Manager.OnLoadClick("hero");
        Assert.Equal(2, _f.Textures.Loads.Single().Cloak);
    }
}
