using Engine.Tasks;

namespace Tavrel.Engine.Tests.Tasks;

public class BackgroundWorkTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    private static readonly AsyncLocal<string?> Context = new();

    [Fact]
    public async Task Work_runs_on_another_thread_in_the_starters_context_and_its_failure_ends_the_task()
    {
        Context.Value = "the starter's";
        // Taken before the await: the test's own continuation may resume on any thread.
        var starter = Environment.CurrentManagedThreadId;
        int? thread = null;
        string? seen = null;
        await BackgroundWork.Run(() =>
        {
            thread = Environment.CurrentManagedThreadId;
            seen = Context.Value;
        }).WaitAsync(Limit);
        Assert.NotEqual(starter, thread);
        Assert.Equal("the starter's", seen);

        var e = await Assert.ThrowsAsync<IOException>(() => BackgroundWork.Run(() => throw new IOException("No space left on device")).WaitAsync(Limit));
        Assert.Equal("No space left on device", e.Message);
    }

    [SkippableFact]
    public async Task On_Linux_the_work_runs_at_the_lowest_priority_and_the_pool_keeps_its_own()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "thread nice values are read from /proc");
        var nice = 0;
        await BackgroundWork.Run(() => nice = Nice()).WaitAsync(Limit);
        Assert.Equal(19, nice);
        Assert.Equal(0, await Task.Run(Nice));
    }

    // The nice value of the calling thread: field 19 of its stat line, counted after the
    // command name, which is in parentheses and may hold spaces.
    private static int Nice()
    {
        var stat = File.ReadAllText("/proc/thread-self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[16]);
    }
}
