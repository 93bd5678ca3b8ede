using System.Collections;
using Engine.Tasks;

namespace Engine.Scene;

/// <summary>
/// A component with lifecycle hooks and tasks. Hook order per behaviour:
/// <see cref="OnWake"/> once (when its object is first active), <see cref="OnEnabled"/> each
/// time it becomes enabled and active, <see cref="OnStart"/> before its first frame,
/// then <see cref="OnFrame"/> and <see cref="OnLateFrame"/> every frame while enabled,
/// <see cref="OnDisabled"/> when switched off, and <see cref="OnDestroyed"/> at the end.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Woken;
    internal bool Started;
    internal bool EnabledHookCalled;
    internal long CreationOrder;

    /// <summary>Whether the behaviour takes part in the frame loop.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.World?.RefreshEnabled(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Called once, when the behaviour first exists on an active object.</summary>
    protected internal virtual void OnWake() { }
    /// <summary>Called each time the behaviour becomes enabled and active.</summary>
    protected internal virtual void OnEnabled() { }
    /// <summary>Called once, before the first frame the behaviour takes part in.</summary>
    protected internal virtual void OnStart() { }
    /// <summary>Called once per frame while enabled and active.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Called once per frame after every task has been stepped.</summary>
    protected internal virtual void OnLateFrame() { }
    /// <summary>Called each time the behaviour stops being enabled and active.</summary>
    protected internal virtual void OnDisabled() { }
    /// <summary>Called once when the behaviour or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Starts a task on this behaviour; it runs at once up to its first yield.</summary>
    public TaskHandle StartTask(IEnumerator routine)
    {
        var world = SceneObject.World ?? throw new InvalidOperationException("a template cannot run tasks");
        return world.Tasks.Start(this, routine);
    }

    /// <summary>Stops a task where it waits, with its nested routines. Null is ignored.</summary>
    public void StopTask(TaskHandle? handle) => handle?.Stop();

    /// <summary>Stops every task this behaviour started.</summary>
    public void StopAllTasks() => SceneObject.World?.Tasks.StopAllOf(this);

    internal override void DestroyInternal()
    {
        base.DestroyInternal();
        SceneObject.World?.Tasks.StopAllOf(this);
    }
}
