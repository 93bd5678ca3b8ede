using System.Collections;
using Engine.Scene;

namespace Engine.Tasks;

/// <summary>Holds the running tasks of a world and steps each of them once per frame.</summary>
public sealed class TaskRunner
{
    private readonly List<TaskHandle> _running = new();
    private readonly World _world;

    internal TaskRunner(World world) => _world = world;

    internal long Frame => _world.FrameCount;
    internal double Time => _world.Time;

    /// <summary>The number of tasks still running.</summary>
    public int Count => _running.Count;

    internal TaskHandle Start(Behaviour owner, IEnumerator routine)
    {
        var handle = new TaskHandle(this, owner, routine);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            Services.Log.Error($"Cannot start a task on \"{owner.SceneObject.Name}\": the object is inactive or destroyed.");
            handle.Stop();
            return handle;
        }
        _running.Add(handle);
        handle.Run(Frame, Time);
        return handle;
    }

    internal void Remove(TaskHandle handle) => _running.Remove(handle);

    internal void StopAllOf(Behaviour owner)
    {
        foreach (var t in _running.ToArray())
            if (t.Owner == owner) t.Stop();
    }

    /// <summary>Resumes every task whose wait is over; a task runs at most once per frame.</summary>
    internal void Step()
    {
        foreach (var task in _running.ToArray())
        {
            if (task.IsDone || task.LastRunFrame == Frame) continue;
            if (task.CanResume(Time)) task.Run(Frame, Time);
        }
    }
}
