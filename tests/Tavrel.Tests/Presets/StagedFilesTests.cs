/*
 * Runs StagedFiles groups against each other in one temporary folder: Stage writes a file's
 * content under a staging name, Commit moves the group into place, and disposal ends it. One test
 * races two threads over the same two targets, the other forces two groups onto one staging name.
 */
using Engine.Services;

namespace Tavrel.Tests.Presets;

/// <summary>Groups of staged files from two writers on one preset folder, as two programs saving at once.</summary>
public sealed class StagedFilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tavrel-staged-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void Two_writers_saving_one_preset_at_once_never_fail_each_other_and_leave_whole_files()
    {
        var image = Path.Combine(_folder, "Armor_texture.png");
        var record = Path.Combine(_folder, "FileName.dat");
        // Each writer's content is 40,000 copies of a single byte, so a file mixed from both would
        // equal neither array.
        var content = new[] { (byte)'a', (byte)'b' }.Select(b => Enumerable.Repeat(b, 40_000).ToArray()).ToArray();
        var failures = 0;
        Parallel.For(0, 2, writer =>
        {
            for (var i = 0; i < 100; i++)
            {
                try
                {
                    using var files = new StagedFiles();
                    files.Stage(image, content[writer]);
                    files.Stage(record, content[writer]);
                    files.Commit();
                }
                catch (IOException)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        });

        Assert.Equal(0, failures);
        // Image and record are checked separately: each must be whole, but they may come from
        // different writers.
        Assert.Contains(File.ReadAllBytes(image), content);
        Assert.Contains(File.ReadAllBytes(record), content);
        Assert.Equal(new[] { image, record }.Order(), Directory.GetFiles(_folder).Order());
    }

    [Fact]
    public void A_stage_that_cannot_create_its_file_leaves_a_file_it_did_not_make_alone()
    {
        var target = Path.Combine(_folder, "FileName.dat");
        using var first = new StagedFiles();
        first.Stage(target, "first"u8.ToArray());
        var firstStaging = Assert.Single(Directory.GetFiles(_folder));

        // A second group meeting that very name fails to create it and must not take it away.
        using (var second = new StagedFiles(stagingPath: _ => firstStaging))
            Assert.Throws<IOException>(() => second.Stage(target, "second"u8.ToArray()));

        Assert.True(File.Exists(firstStaging));
        first.Commit();
        Assert.Equal("first", File.ReadAllText(target));
        // The staging name carries the id of the process that made it, and OwnerOf reads it back
        // from the path even after the file has been moved.
        Assert.Equal(Environment.ProcessId, StagingName.OwnerOf(firstStaging));
    }
}
