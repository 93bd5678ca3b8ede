/*
 * Checks in which frame a task resumes, by stepping a world by hand and comparing a trace.
 * Routines started on the host call Mark, which stores the frame number with a label, so one list
 * comparison covers both order and timing. Starting a task already runs its first part, so marks
 * made before the first step carry frame 0. The test framework builds a new instance for each test
 * case, so the world, host and trace are not shared between cases.
 */
using System.Collections;
using Engine.Scene;
using Engine.Tasks;

namespace Tavrel.Engine.Tests.Tasks;

/// <summary>When tasks run within the frame: at start, once per frame, after waits.</summary>
public sealed class TaskFrameTests
{
    private readonly World _world = new();
    private readonly TaskHost _host;
    private readonly List<string> _trace = new();

    /// <summary>
    /// The object is given no world, yet stepping _world runs its tasks. Field initializers run
    /// before this body, so the world already exists when the object is made.
    /// </summary>
    public TaskFrameTests() => _host = new SceneObject("host").AddComponent<TaskHost>();

    /// <summary>
    /// The frame count is read when the mark is made, so a label shows the frame in which its code
    /// really ran.
    /// </summary>
    private void Mark(string label) => _trace.Add($"{_world.FrameCount}:{label}");

    private void Steps(int count, float delta = 0.1f)
    {
        for (var i = 0; i < count; i++) _world.Step(delta);
    }

    private IEnumerator ThreeParts()
    {
        Mark("a");
        yield return null;
        Mark("b");
        yield return null;
        Mark("c");
    }

    private IEnumerator Forever(string label)
    {
        // The loop has no end, so the yield is what hands control back; without it StartTask would
        // not return.
        while (true)
        {
            Mark(label);
            yield return null;
        }
    }

    [Fact]
    public void StartingRunsToTheFirstYieldInTheSameCallThenOnceEachFrame()
    {
        var handle = _host.StartTask(ThreeParts());
        Assert.Equal(["0:a"], _trace);
        Assert.False(handle.IsDone);

        // The second step runs past the last yield to the end of the iterator, so the task is done
        // in frame 2 with no extra frame, and the world's task list is empty again.
        Steps(2);
        Assert.Equal(["0:a", "1:b", "2:c"], _trace);
        Assert.True(handle.IsDone);
        Assert.False(handle.WasStopped);
        Assert.Equal(0, _world.Tasks.Count);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("frame")]
    [InlineData("late")]
    [InlineData("task")]
    public void ATaskStartedDuringAFrameDoesNotResumeAgainInThatFrame(string startedFrom)
    {
        // Hooks can fire in several frames, so the frame number limits the start to frame 1. The
        // empty trace blocks a second start, because "a" is marked inside StartTask itself.
        void StartOnce(TaskHost h)
        {
            if (_world.FrameCount == 1 && _trace.Count == 0) h.StartTask(ThreeParts());
        }
        // The first part runs before any step, so the yield is needed to move the start into the
        // task step of frame 1.
        IEnumerator Starter()
        {
            yield return null;
            StartOnce(_host);
        }
        switch (startedFrom)
        {
            case "start": _host.onStart = StartOnce; break;
            case "frame": _host.onFrame = StartOnce; break;
            case "late": _host.onLateFrame = StartOnce; break;
            default: _host.StartTask(Starter()); break;
        }

        Steps(3);
        // A second resume within the starting frame would show up here as "1:b".
        Assert.Equal(["1:a", "2:b", "3:c"], _trace);
    }

    [Fact]
    public void ManyTasksEachResumeExactlyOncePerFrame()
    {
        _host.StartTask(Forever("x"));
        _host.StartTask(Forever("y"));
        Steps(2);
        Assert.Equal(["0:x", "0:y", "1:x", "1:y", "2:x", "2:y"], _trace);
    }

    [Theory]
    // delta, frames stepped before the wait starts, seconds, frame that resumes
    [InlineData(0.1f, 0, 0.3, 3)]
    [InlineData(0.1f, 0, 0.25, 3)]
    [InlineData(0.1f, 2, 0.3, 5)]
    [InlineData(0.1f, 0, 0.1, 1)]
    [InlineData(0.1f, 0, 0.0, 1)]
    [InlineData(0.1f, 3, -1.0, 4)]
    [InlineData(0.7f, 0, 1.4, 2)]
    [InlineData(1f / 60f, 0, 0.5, 30)]
    [InlineData(0.25f, 1, 1.0, 5)]
    public void WaitSecondsResumesOnTheFirstStepWhoseTimeReachesTheEnd(float delta, int before, double seconds, long expectedFrame)
    {
        // With delta 0.1, two steps before and 0.3 seconds, the wait starts at time 0.2, ends at
        // 0.5 and resumes in frame 5. A length of 0.25 falls between steps and rounds up to frame
        // 3. Zero and negative lengths still cost one frame.
        Steps(before, delta);
        // Stays at -1 if the routine never resumes, which matches no expected frame.
        long resumedAt = -1;
        double startTime = _world.Time, resumedTime = 0;
        IEnumerator Wait()
        {
            yield return new WaitSeconds(seconds);
            resumedAt = _world.FrameCount;
            resumedTime = _world.Time;
        }
        _host.StartTask(Wait());
        Steps(40, delta);

        Assert.Equal(expectedFrame, resumedAt);
        // The small tolerance absorbs rounding from adding up float deltas.
        Assert.True(resumedTime >= startTime + seconds - 1e-5, $"resumed at {resumedTime}, started at {startTime}");
    }

    [Fact]
    public void ANestedRoutineRunsInTheSameFrameUntilItYields()
    {
        IEnumerator Inner(string label, bool pause)
        {
            Mark(label + "1");
            if (pause) yield return null;
            Mark(label + "2");
        }
        IEnumerator Outer()
        {
            Mark("outer");
            yield return Inner("i", pause: false);
            yield return Inner("j", pause: true);
            Mark("end");
        }
        var handle = _host.StartTask(Outer());
        Assert.Equal(["0:outer", "0:i1", "0:i2", "0:j1"], _trace);
        Steps(1);
        // When "j" ends in frame 1 the outer routine goes on in that same frame, so nesting adds
        // no delay of its own.
        Assert.Equal(["0:outer", "0:i1", "0:i2", "0:j1", "1:j2", "1:end"], _trace);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void AWaitUntilThatAlreadyHoldsContinuesAtOnceOtherwiseWhenItFirstHolds()
    {
        var ready = true;
        var tests = 0;
        IEnumerator Waits()
        {
            yield return new WaitUntil(() => ready);
            Mark("first");
            ready = false;
            yield return new WaitUntil(() => { tests++; return ready; });
            Mark("second");
        }
        _host.StartTask(Waits());
        Assert.Equal(["0:first"], _trace);

        Steps(3);
        Assert.Equal(["0:first"], _trace);
        // The flag turns true after frame 3, so frame 4 is the first to see it. The tests fall at
        // the yield and in frames 1 to 4, five in total; frame 5 adds none because the task has
        // ended.
        ready = true;
        Steps(2);
        Assert.Equal(["0:first", "4:second"], _trace);
        // Once when yielded and once in each task step, never more often.
        Assert.Equal(5, tests);
    }

    [Fact]
    public void AnyWaitConditionIsTestedInTheTaskStep()
    {
        // The test at the yield uses up the first of the three waits, frames 1 and 2 the others,
        // so the gate opens in frame 3.
        var gate = new CountdownCondition(3);
        IEnumerator Wait()
        {
            yield return gate;
            Mark("open");
        }
        _host.StartTask(Wait());
        Steps(5);
        Assert.Equal(["3:open"], _trace);
    }

    [Fact]
    public void AnUnknownYieldValueWaitsOneFrame()
    {
        IEnumerator Odd()
        {
            yield return 42;
            Mark("after");
        }
        _host.StartTask(Odd());
        Assert.Empty(_trace);
        Steps(1);
        Assert.Equal(["1:after"], _trace);
    }

    /// <summary>Keeps waiting for a number of tests, then lets the task go.</summary>
    private sealed class CountdownCondition(int tests) : IWaitCondition
    {
        private int _left = tests;

        /// <summary>
        /// Reading this has a side effect: each read uses up one test. A count of 3 gives true
        /// three times, then false, so an extra read by the scheduler would open the gate a frame
        /// early.
        /// </summary>
        public bool KeepWaiting => --_left >= 0;
    }
}
