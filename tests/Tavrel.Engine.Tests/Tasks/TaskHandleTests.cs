/*
 * Checks how one task's end reaches others: through waiting on its handle, stopping it, losing its
 * object, or a fault. Two small routines do most of the work: Frames lives for a given number of
 * frames, and WaitFor marks "continue" once another task has ended. Both write frame-stamped marks
 * to a shared trace, so a test can tell whether a waiter went on in the same frame and in which
 * order. Tests that expect faults capture the log before the fault can happen and count its error
 * lines.
 */
using System.Collections;
using Engine.Scene;
using Engine.Services;
using Engine.Tasks;

namespace Tavrel.Engine.Tests.Tasks;

/// <summary>Waiting for other tasks, stopping tasks, and how tasks end with their object or a fault.</summary>
public sealed class TaskHandleTests
{
    private readonly World _world = new();
    private readonly TaskHost _host;
    private readonly List<string> _trace = new();

    public TaskHandleTests() => _host = new SceneObject("host").AddComponent<TaskHost>();

    private void Mark(string label) => _trace.Add($"{_world.FrameCount}:{label}");

    private void Steps(int count)
    {
        for (var i = 0; i < count; i++) _world.Step(0.1f);
    }

    /// <summary>
    /// The end mark comes one resume after the last numbered one: three frames started in frame 0
    /// give b0, b1 and b2 in frames 0 to 2 and b.end in frame 3. With zero frames the routine ends
    /// inside StartTask.
    /// </summary>
    private IEnumerator Frames(string label, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Mark($"{label}{i}");
            yield return null;
        }
        Mark($"{label}.end");
    }

    /// <summary>
    /// Takes a function rather than a handle, so the handle is looked up when the routine runs and
    /// may be assigned after the routine is created.
    /// </summary>
    private IEnumerator WaitFor(Func<TaskHandle> other)
    {
        Mark("wait");
        yield return other();
        Mark("continue");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWaiterContinuesInTheFrameTheAwaitedTaskEnds(bool waiterStartedFirst)
    {
        TaskHandle? awaited = null;
        TaskHandle Awaited() => awaited!;
        if (waiterStartedFirst)
        {
            // The waiter's first step runs later than the awaited task's, so it waits for a task
            // that is already running.
            var holder = new SceneObject("other").AddComponent<TaskHost>();
            // Runs to its first yield while the awaited handle is still null. The yield puts off
            // reading it until frame 1, when the assignment below has been made.
            IEnumerator Late()
            {
                yield return null;
                yield return WaitFor(Awaited);
            }
            holder.StartTask(Late());
            awaited = _host.StartTask(Frames("b", 3));
        }
        else
        {
            awaited = _host.StartTask(Frames("b", 3));
            _host.StartTask(WaitFor(Awaited));
        }

        Steps(4);
        var end = _trace.IndexOf("3:b.end");
        // This must come first: a missing mark gives index -1, and the next line would then look
        // at entry 0 instead.
        Assert.True(end >= 0, string.Join(", ", _trace));
        // The waiter's mark must directly follow the end mark, whichever task was started first,
        // so no frame is lost even if the waiter's turn came earlier.
        Assert.Equal("3:continue", _trace[end + 1]);
    }

    [Fact]
    public void WaitingForATaskThatHasEndedContinuesAtOnce()
    {
        var done = _host.StartTask(Frames("b", 0));
        Assert.True(done.IsDone);
        _host.StartTask(WaitFor(() => done));
        Assert.Equal(["0:b.end", "0:wait", "0:continue"], _trace);
    }

    [Fact]
    public void StoppingATaskStopsItsNestedRoutinesAndReleasesItsWaiters()
    {
        IEnumerator Outer()
        {
            yield return Frames("inner", 10);
            Mark("outer.after");
        }
        var outer = _host.StartTask(Outer());
        _host.StartTask(WaitFor(() => outer));
        Steps(2);
        // Drops the marks of the first frames, so what follows comes from the stop alone.
        _trace.Clear();

        _host.StopTask(outer);
        Assert.True(outer.IsDone);
        Assert.True(outer.WasStopped);
        // No step has run since the stop, so the waiter was resumed inside StopTask itself. The
        // further steps then show that neither the inner routine nor "outer.after" comes back.
        Assert.Equal(["2:continue"], _trace);
        Steps(3);
        Assert.Equal(["2:continue"], _trace);
    }

    [Fact]
    public void StoppingAWaitingTaskLeavesTheTaskItStartedAndWaitedForRunning()
    {
        TaskHandle? worker = null;
        IEnumerator Switch()
        {
            // The worker is a task of its own and the routine yields its handle. Yielding the
            // iterator directly would make it a nested routine, which stops together with its
            // parent.
            worker = _host.StartTask(Frames("w", 3));
            yield return worker;
            Mark("switch.after");
        }
        var switchTask = _host.StartTask(Switch());
        Steps(1);
        switchTask.Stop();

        Steps(3);
        Assert.Equal(["0:w0", "1:w1", "2:w2", "3:w.end"], _trace);
        Assert.True(worker!.IsDone);
        Assert.False(worker.WasStopped);
    }

    [Fact]
    public void ATaskCanStopItselfAndStoppingTwiceOrNothingIsHarmless()
    {
        TaskHandle? self = null;
        IEnumerator SelfStop()
        {
            // The handle is assigned only when StartTask returns, so the routine must yield once
            // before it can use it.
            yield return null;
            self!.Stop();
            // Stop does not cut off code that is already running. The rest of this part still
            // runs, and the task is just not resumed after the next yield.
            Mark("after stop");
            yield return null;
            Mark("never");
        }
        self = _host.StartTask(SelfStop());
        Steps(3);
        Assert.Equal(["1:after stop"], _trace);
        Assert.True(self.WasStopped);
        // Stopping an ended task and stopping null must both return without throwing.
        self.Stop();
        _host.StopTask(null);
        Assert.Equal(0, _world.Tasks.Count);
    }

    [Fact]
    public void StopAllTasksStopsOnlyThatBehavioursTasks()
    {
        var other = new SceneObject("other").AddComponent<TaskHost>();
        var mine = _host.StartTask(Frames("m", 10));
        var theirs = other.StartTask(Frames("t", 10));
        _host.StopAllTasks();
        Assert.True(mine.WasStopped);
        Assert.False(theirs.IsDone);
    }

    [Theory]
    [InlineData("destroy object", true)]
    [InlineData("destroy behaviour", true)]
    [InlineData("deactivate object", true)]
    [InlineData("deactivate parent", true)]
    [InlineData("load scene", true)]
    [InlineData("disable behaviour", false)]
    public void ATaskEndsWhenItsObjectIsDestroyedOrSwitchedOff(string action, bool ends)
    {
        var parent = new SceneObject("parent");
        var owner = new SceneObject("owner");
        owner.Transform.SetParent(parent.Transform);
        var host = owner.AddComponent<TaskHost>();
        var task = host.StartTask(Frames("t", 100));
        var watcher = new SceneObject("watcher").AddComponent<TaskHost>();
        // The watcher has to outlive the "load scene" case; otherwise the bystander and the waiter
        // would go with the old scene and prove nothing.
        watcher.SceneObject.KeepAcrossScenes();
        var bystander = watcher.StartTask(Frames("b", 100));
        watcher.StartTask(WaitFor(() => task));
        Steps(1);
        // Frame 1 has passed, so a "1:continue" found later can only come from the action, before
        // frame 2 begins.
        _trace.Clear();

        switch (action)
        {
            case "destroy object": _world.Destroy(owner); break;
            case "destroy behaviour": _world.Destroy(host); break;
            case "deactivate object": owner.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "load scene": _world.LoadScene(_ => { }); break;
            default: host.Enabled = false; break;
        }
        Steps(1);

        Assert.Equal(ends, task.IsDone);
        Assert.Equal(ends, _trace.Contains("1:continue"));
        // The task marked t0 and t1 in frames 0 and 1, so t2 in frame 2 shows it is still running.
        // That is expected only when the behaviour is disabled, which does not end its tasks.
        Assert.Equal(!ends, _trace.Contains("2:t2"));
        Assert.False(bystander.IsDone);
    }

    [Fact]
    public void ATaskCannotStartOnASwitchedOffObject()
    {
        using var log = Log.Capture();
        _host.SceneObject.SetActive(false);
        // A refused start still returns a handle, already done, so callers need no null check. The
        // routine's first part is not run, and the refusal is logged as one error.
        var handle = _host.StartTask(Frames("t", 1));
        Assert.True(handle.IsDone);
        Assert.Empty(_trace);
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData("first run")]
    [InlineData("later frame")]
    [InlineData("nested routine")]
    [InlineData("wait condition")]
    public void AFaultLogsOneLineAndEndsOnlyThatTask(string where)
    {
        // The message has a line break on purpose, so the check for a one-line log entry has
        // something to catch. On "first run" it throws inside StartTask, otherwise one resume
        // later.
        IEnumerator Boom()
        {
            if (where == "first run") throw new InvalidOperationException("broken\nacross lines");
            yield return null;
            throw new InvalidOperationException("broken\nacross lines");
        }
        IEnumerator Faulty()
        {
            Mark("faulty");
            switch (where)
            {
                case "nested routine":
                    yield return Boom();
                    break;
                case "wait condition":
                    // The condition is false when yielded in frame 0 and throws when tested in
                    // frame 1, so the fault arises in the test and not in the routine's own code.
                    yield return new WaitUntil(() => _world.FrameCount >= 1 ? throw new InvalidOperationException("bad test") : false);
                    break;
                default:
                    yield return null;
                    yield return Boom();
                    break;
            }
            Mark("never");
        }
        using var log = Log.Capture();
        var healthy = _host.StartTask(Frames("h", 5));
        var faulty = where == "first run" ? _host.StartTask(Boom()) : _host.StartTask(Faulty());
        var waiter = _host.StartTask(WaitFor(() => faulty));

        Steps(4);

        Assert.True(faulty.IsDone);
        var line = Assert.Single(log.Errors);
        Assert.DoesNotContain('\n', line);
        // The log line has to name the object that owns the task.
        Assert.Contains("host", line);
        Assert.DoesNotContain("0:never", _trace);
        Assert.True(waiter.IsDone);
        // The healthy task needs five resumes to end and has had four, so it must still be
        // running, with h4 marked in frame 4.
        Assert.False(healthy.IsDone);
        Assert.Contains("4:h4", _trace);
    }

    [Theory]
    [InlineData("first run")]
    [InlineData("later frame")]
    public void AFailureReachesItsWatchersOnceBeforeItsWaitersGoOn(string where)
    {
        // One instance is kept so that the watcher and the Error property can be checked for the
        // very same exception, not just an equal message.
        var fault = new InvalidOperationException("broken");
        IEnumerator Faulty()
        {
            if (where == "later frame") yield return null;
            throw fault;
        }
        using var log = Log.Capture();
        var faulty = _host.StartTask(Faulty());
        // On "first run" the task has already failed here, so the watcher is called during
        // registration, in frame 0. On "later frame" it is called in frame 1, when the fault
        // occurs.
        faulty.WhenFailed(e => Mark("watcher saw " + (e == fault)));
        _host.StartTask(WaitFor(() => faulty));
        Steps(3);
        // Registered two or more frames after the fault, yet called at once, which gives the mark
        // in frame 3.
        faulty.WhenFailed(_ => Mark("late watcher"));

        var frame = where == "first run" ? 0 : 1;
        var seen = _trace.Where(t => !t.EndsWith(":wait")).ToArray();
        Assert.Equal(new[] { $"{frame}:watcher saw True", $"{frame}:continue", "3:late watcher" }, seen);
        Assert.Same(fault, faulty.Error);
        // A failed task also counts as stopped; Error is what tells a fault from a plain stop.
        Assert.True(faulty.WasStopped);
    }

    [Theory]
    [InlineData("ends")]
    [InlineData("is stopped")]
    [InlineData("fails in its watcher")]
    public void WatchersHearOnlyOfFaultsAndAFaultyWatcherIsLoggedWithoutHarm(string how)
    {
        IEnumerator Work()
        {
            yield return null;
            if (how == "fails in its watcher") throw new InvalidOperationException("broken");
        }
        using var log = Log.Capture();
        var task = _host.StartTask(Work());
        // The throwing watcher is registered first, so "heard" proves that the one after it is
        // still called.
        if (how == "fails in its watcher") task.WhenFailed(_ => throw new InvalidOperationException("watcher broken"));
        task.WhenFailed(_ => Mark("heard"));
        _host.StartTask(WaitFor(() => task));
        if (how == "is stopped") task.Stop();
        Steps(3);

        Assert.True(task.IsDone);
        Assert.Contains("continue", string.Join(",", _trace));
        if (how == "fails in its watcher")
        {
            Assert.Contains("1:heard", _trace);
            // One error is for the task's own fault and one for the watcher's.
            Assert.Equal(2, log.Errors.Count);
            Assert.Contains(log.Errors, l => l.Contains("watcher broken") && !l.Contains('\n'));
        }
        else
        {
            Assert.DoesNotContain(_trace, t => t.EndsWith("heard"));
            Assert.Null(task.Error);
            Assert.Empty(log.Errors);
        }
    }
}
