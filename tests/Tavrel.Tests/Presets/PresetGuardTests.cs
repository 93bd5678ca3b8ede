/*
 * Drives the preset manager through a PresetFixture to show that a refused save or a blocked load
 * leaves the stored presets as they were. The tests of letter case and of the second program
 * snapshot a preset, try to save over it and compare; the pipe tests put a named pipe where a file
 * belongs and bound the time the load may take. Acquiring the data folder lock twice in one
 * process plays the second program. The refusal this leaves behind outlives the lock, so Dispose
 * clears it.
 */
using Engine.Services;
using Tavrel.Fixtures;

namespace Tavrel.Tests.Presets;

/// <summary>
/// What must not reach the preset files: a name that would write into another preset's
/// folders on Windows or macOS, a save from a second program on the same data folder, and a
/// pipe standing in a preset file's place.
/// </summary>
public sealed class PresetGuardTests : IDisposable
{
    private readonly PresetFixture _f = new();

    public void Dispose()
    {
        // A refused Acquire makes the manager read-only; left standing, it would turn the saves of
        // later tests into refusals.
        DataFolderLock.ClearRefusal();
        _f.Dispose();
    }

    [Fact]
    public void A_name_stored_in_another_case_is_refused_and_the_stored_preset_kept_while_its_own_name_saves_over_it()
    {
        _f.Save("Hero");
        var before = SaveManagerTests.Snapshot(_f, "Hero");
        // The look now differs from the stored one, so a save that slipped through under the other
        // spelling would change the snapshot.
        _f.Dress(2);
        using (var log = Log.Capture())
        {
            _f.Save("hero");
            Assert.Equal("The preset \"hero\" cannot be saved: the preset \"Hero\" differs from it only in case.", Assert.Single(log.Errors));
        }
        Assert.True(_f.Manager.SaveFailed);
        Assert.Equal(new[] { "Hero" }, _f.Manager.GetSaves());
        Assert.Equal(before, SaveManagerTests.Snapshot(_f, "Hero"));

        // The stored spelling still overwrites and resets SaveFailed; the load then yields cloak 2
        // instead of the fixture's first look, 1.
        _f.Save("Hero");
        Assert.False(_f.Manager.SaveFailed);
        _f.Manager.OnLoadClick("Hero");
        Assert.Equal(2, _f.Textures.Loads.Single().Cloak);
    }

    [Fact]
    public void A_second_program_on_the_data_folder_loads_presets_but_saves_nothing()
    {
        _f.Save("hero");
        var before = SaveManagerTests.Snapshot(_f, "hero");
        // The lock is held to the end of the test; that is why the next Acquire returns null and
        // ReadOnlyReason gets a value.
        using var first = DataFolderLock.Acquire(AppPaths.PersistentDataPath, out _);
        Assert.Null(DataFolderLock.Acquire(AppPaths.PersistentDataPath, out _));
        Assert.NotNull(_f.Manager.ReadOnlyReason);

        _f.Dress(2);
        using (var log = Log.Capture())
        {
            _f.Save("hero");
            _f.Save("other");
            // Assert.All also passes on an empty list, so the count of 2 below proves that both
            // the overwrite and the new name were refused.
            Assert.All(log.Errors, e => Assert.Contains("another Tavrel is already running on the data folder", e));
            Assert.Equal(2, log.Errors.Count);
        }
        Assert.Equal(before, SaveManagerTests.Snapshot(_f, "hero"));
        Assert.Equal(new[] { "hero" }, _f.Manager.GetSaves());
        _f.Manager.OnLoadClick("hero");
        Assert.Equal(1, _f.Textures.Loads.Single().Cloak);
    }

    [Fact]
    public void A_read_only_program_does_not_even_make_the_presets_folder()
    {
        using var first = DataFolderLock.Acquire(AppPaths.PersistentDataPath, out _);
        Assert.Null(DataFolderLock.Acquire(AppPaths.PersistentDataPath, out _));
        // Listing has to cope with an absent folder by returning nothing, without creating it on
        // the way.
        Assert.Empty(_f.Manager.GetSaves());
        Assert.False(Directory.Exists(_f.Manager.SavePath));
    }

    [SkippableFact]
    public void A_pipe_in_place_of_the_record_fails_the_load_at_once()
    {
        Skip.If(!Fifo.Supported, "no named pipes here");
        var record = PresetFiles.RecordPath("piped");
        Fifo.Make(record);
        using var log = Log.Capture();

        // Opening a pipe that nobody writes to can block forever, so the load runs under a time
        // limit instead of being called directly.
        Assert.True(Fifo.EndsInTime(() => _f.Manager.OnLoadClick("piped"), record), "the load waited on the pipe");
        Assert.Contains("it is a named pipe, not a file", Assert.Single(log.Errors));
        Assert.Empty(_f.Textures.Loads);
        Assert.Empty(_f.Meshes.Loads);
    }

    [SkippableFact]
    public void A_pipe_in_place_of_an_atlas_image_is_not_read_and_the_atlases_are_recomposed()
    {
        Skip.If(!Fifo.Supported, "no named pipes here");
        _f.Save("hero");
        var skin = PresetFiles.ImagePath("hero", PresetFiles.SkinImage);
        // Only the skin image is swapped; the record stays readable, so the load can still go
        // ahead.
        File.Delete(skin);
        Fifo.Make(skin);
        using var log = Log.Capture();

        Assert.True(Fifo.EndsInTime(() => _f.Manager.OnLoadClick("hero"), skin), "the load waited on the pipe");
        Assert.Contains("it is a named pipe, not a file", Assert.Single(log.Errors));
        // One unreadable image drops the stored textures of both managers: each is loaded with
        // null and recomposes once.
        Assert.Null(_f.Textures.Loads.Single().Texture);
        Assert.Null(_f.Meshes.Loads.Single().Texture);
        Assert.Equal((1, 1), (_f.Textures.Recomposed, _f.Meshes.Recomposed));
    }
}
