/*
 * Tests StagingName, which names the temporary files that stand beside a target until they replace
 * it, and AtomicFile.Write, which replaces a file as a whole. A staging name is a dot, the
 * target's file name, a process id, a hyphen, a further part and .tmp. OwnerOf reads the process
 * id back out of it, and RemoveStale spares a file while that process is running.
 */
using System.Diagnostics;
using Engine.Services;
using Tavrel.Engine.Tests.Support;

namespace Tavrel.Engine.Tests.Services;

/// <summary>Staging names of whole-file writes: unique per write, owned by a process, cleaned only when the owner is gone.</summary>
public sealed class StagingNameTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Each_write_stages_under_a_hidden_name_of_its_own_beside_its_target()
    {
        var target = _folder.Combine("FileName.dat");
        var names = Enumerable.Range(0, 100).Select(_ => StagingName.For(target)).ToList();

        Assert.Equal(100, names.Distinct().Count());
        Assert.All(names, n =>
        {
            Assert.Equal(_folder.Path, Path.GetDirectoryName(n));
            Assert.StartsWith(".FileName.dat.", Path.GetFileName(n));
            Assert.Equal(Environment.ProcessId, StagingName.OwnerOf(n));
        });
    }

    /// <summary>
    /// Each case breaks the form somewhere: no leading dot, no process id, an id that is not a
    /// number (12x), or capitals after the hyphen.
    /// </summary>
    [Theory]
    [InlineData("FileName.dat")]
    [InlineData("FileName.dat.saving")]
    [InlineData(".FileName.dat.tmp")]
    [InlineData(".FileName.dat.12x-ab.tmp")]
    [InlineData("FileName.dat.12-ab.tmp")]
    [InlineData(".FileName.dat.12-AB.tmp")]
    public void Other_names_have_no_owner(string name) => Assert.Null(StagingName.OwnerOf(name));

    [Fact]
    public void Only_staging_files_of_processes_that_ended_are_removed()
    {
        using var ended = Process.Start(new ProcessStartInfo("dotnet", "--version") { RedirectStandardOutput = true })!;
        // The id must belong to a process that has ended, because a running owner would keep its
        // file from being removed.
        ended.WaitForExit();
        var dead = _folder.Combine($".Armor_texture.png.{ended.Id}-0a1b2c.tmp");
        var mine = StagingName.For(_folder.Combine("Armor_texture.png"));
        var other = _folder.Combine("Armor_texture.png");
        foreach (var f in new[] { dead, mine, other }) File.WriteAllText(f, "x");

        Assert.Equal(1, StagingName.RemoveStale(_folder.Path));
        // The file "mine" stays because its owner is this running test process, and "other"
        // because its name is not a staging name. A folder that does not exist counts as nothing
        // removed.
        Assert.Equal(new[] { mine, other }.Order(), Directory.GetFiles(_folder.Path).Order());
        Assert.Equal(0, StagingName.RemoveStale(_folder.Combine("missing")));
    }

    [Fact]
    public void Two_writers_replacing_one_file_at_once_never_fail_or_tear_it()
    {
        var target = _folder.Combine("FileName.dat");
        // The contents differ in both byte and length, so a mixed or cut-off file would equal
        // neither.
        var contents = new[] { Enumerable.Repeat((byte)'a', 50_000).ToArray(), Enumerable.Repeat((byte)'b', 70_000).ToArray() };
        var failures = 0;
        Parallel.For(0, 2, w =>
        {
            for (var i = 0; i < 200; i++)
            {
                try
                {
                    AtomicFile.Write(target, contents[w]);
                }
                catch (IOException)
                {
                    // Both writers share this counter, hence the interlocked step. Counting lets
                    // the remaining writes go on after a failure.
                    Interlocked.Increment(ref failures);
                }
            }
        });
        Assert.Equal(0, failures);
        Assert.Contains(File.ReadAllBytes(target), contents);
        // After 400 writes only the target may be left, with no temporary file beside it.
        Assert.Equal(new[] { target }, Directory.GetFiles(_folder.Path));
    }
}
