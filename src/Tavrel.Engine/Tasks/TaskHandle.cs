using System.Collections;
using Engine.Scene;

namespace Engine.Tasks;

/// <summary>
/// A running task: a stack of routines stepped by the world. Yield values:
/// <c>null</c> resumes next frame; <see cref="WaitSeconds"/> after that much world time;
/// another <see cref="TaskHandle"/> when that task ends (at once if it has ended);
/// an <see cref="IEnumerator"/> runs nested, in the same frame until it yields;
/// an <see cref="IWaitCondition"/> when it stops waiting. Anything else waits a frame.
/// </summary>
public sealed class TaskHandle
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly List<TaskHandle> _waiters = new();
    private readonly TaskRunner _scheduler;
    private double _resumeAt = double.NegativeInfinity;
    private IWaitCondition? _condition;
    private TaskHandle? _waitingFor;
    private List<Action<Exception>>? _failureHandlers;
    internal long LastRunFrame = -1;

    internal TaskHandle(TaskRunner scheduler, Behaviour owner, IEnumerator routine)
    {
        _scheduler = scheduler;
        Owner = owner;
        _stack.Push(routine);
    }

    /// <summary>The behaviour that started the task; the task ends with its object.</summary>
    public Behaviour Owner { get; }

    /// <summary>True once the task has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the task was stopped before its end (a failed task counts as stopped).</summary>
    public bool WasStopped { get; private set; }

    /// <summary>The exception that ended the task, or null while it runs and when it ended otherwise.</summary>
    public Exception? Error { get; private set; }

    /// <summary>
    /// Calls <paramref name="handler"/> with the exception if the task fails: at once when it
    /// already has, otherwise when it does, before the tasks waiting for it continue. Never
    /// called for a task that ends or is stopped without a fault.
    /// </summary>
    public void WhenFailed(Action<Exception> handler)
    {
        if (Error != null) Notify(handler, Error);
        else if (!IsDone) (_failureHandlers ??= new()).Add(handler);
    }

    /// <summary>Stops the task where it waits, with its nested routines.</summary>
    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        Finish();
    }

    internal bool IsWaitingOnTask => _waitingFor != null;

    internal bool CanResume(double time)
    {
        if (IsDone || _waitingFor != null) return false;
        // World time is summed from single-precision frame lengths; a wait that ends
        // within rounding of the current time is over.
        if (time < _resumeAt - TimeTolerance) return false;
        if (_condition == null) return true;
        try
        {
            return !_condition.KeepWaiting;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    private const double TimeTolerance = 1e-5;

    private void Fail(Exception e)
    {
        Services.Log.Error($"Task of {Owner.GetType().Name} on \"{Owner.SceneObject.Name}\" failed: {OneLine(e)}");
        if (IsDone) return;
        Error = e;
        Stop();
    }

    // A failing handler is logged like a failing task and keeps the others from being skipped.
    private void Notify(Action<Exception> handler, Exception error)
    {
        try
        {
            handler(error);
        }
        catch (Exception e)
        {
            Services.Log.Error($"Failure handler of a task of {Owner.GetType().Name} on \"{Owner.SceneObject.Name}\" failed: {OneLine(e)}");
        }
    }

    // The log keeps one line per failure: the type and message, line breaks folded.
    private static string OneLine(Exception e) =>
        $"{e.GetType().Name}: {e.Message}".Replace("\r", " ").Replace("\n", " ");

    /// <summary>Runs the task until it yields or ends.</summary>
    internal void Run(long frame, double time)
    {
        LastRunFrame = frame;
        _resumeAt = double.NegativeInfinity;
        _condition = null;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitSeconds w:
                    _resumeAt = time + w.Seconds;
                    if (w.Seconds <= 0) _resumeAt = time; // next frame, never this one
                    return;
                case TaskHandle other:
                    if (other.IsDone) continue;
                    _waitingFor = other;
                    other._waiters.Add(this);
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IWaitCondition condition:
                    bool keepWaiting;
                    try
                    {
                        keepWaiting = condition.KeepWaiting;
                    }
                    catch (Exception e)
                    {
                        Fail(e);
                        return;
                    }
                    if (!keepWaiting) continue;
                    _condition = condition;
                    return;
                default:
                    return;
            }
        }
        if (!IsDone) Finish();
    }

    private void Finish()
    {
        IsDone = true;
        _stack.Clear();
        _condition = null;
        if (_waitingFor != null)
        {
            _waitingFor._waiters.Remove(this);
            _waitingFor = null;
        }
        _scheduler.Remove(this);
        // Whoever watches for a fault hears of it before the waiters go on, so they find the
        // owner already put right.
        var handlers = _failureHandlers;
        _failureHandlers = null;
        if (Error != null && handlers != null)
            foreach (var handler in handlers) Notify(handler, Error);
        // Tasks waiting for this one continue in the same frame.
        var waiters = _waiters.ToArray();
        _waiters.Clear();
        foreach (var w in waiters)
        {
            w._waitingFor = null;
            if (!w.IsDone) w.Run(_scheduler.Frame, _scheduler.Time);
        }
    }
}
