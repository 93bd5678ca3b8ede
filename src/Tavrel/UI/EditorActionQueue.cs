using Engine.Scene;
using Engine.Services;

namespace Tavrel;

/// <summary>
/// The editor's click queue. The managers ignore editing calls while a merge or build runs;
/// so that a quick click is not lost, every look control hands its step to this queue, which
/// runs it at once when the editor is idle and otherwise keeps it (at most
/// <see cref="Capacity"/>) and runs the kept steps one per frame, in the order they came,
/// whenever the editor is idle again. A step beyond the bound is dropped with a notice. In
/// a world without a queue (a bare set-up) controls act directly, as the managers' guards
/// decide.
/// </summary>
public class EditorActionQueue : Behaviour
{
    /// <summary>The most clicks kept while the editor is busy.</summary>
    public const int Capacity = 4;

    private readonly Queue<(string Name, Action Step)> _waiting = new();

    /// <summary>The registered queue of the current world, or null.</summary>
    public static EditorActionQueue? Instance => SceneSingleton<EditorActionQueue>.Instance;

    /// <summary>Clicks kept and not yet applied.</summary>
    public int Pending => _waiting.Count;

    /// <summary>The names of the kept clicks, oldest first.</summary>
    public IEnumerable<string> PendingNames => _waiting.Select(w => w.Name);

    /// <summary>Raised just before a step runs (the look is still as the previous step left it).</summary>
    public event EventHandler? StepStarting;

    /// <summary>Raised just after a step has been started (its merge or build may still run).</summary>
    public event EventHandler? StepStarted;

    /// <summary>Says that a click was dropped; a notice on screen unless tests listen instead.</summary>
    internal Action<string> Notify { get; set; } = EditorNotice.Warn;

    /// <summary>
    /// Runs <paramref name="step"/> through the scene's queue, or at once when the scene has
    /// none. False when the queue was full and the step was dropped.
    /// </summary>
    public static bool Route(string name, Action step)
    {
        if (Instance is not { } queue)
        {
            step();
            return true;
        }
        return queue.Submit(name, step);
    }

    /// <summary>
    /// For a control that works while the editor is busy (the character switch): runs
    /// <paramref name="step"/> at once unless clicks are kept, and behind them otherwise, so
    /// the kept clicks still reach the character they were made on.
    /// </summary>
    public static bool RouteBehindKept(string name, Action step)
    {
        if (Instance is not { Pending: > 0 } queue)
        {
            step();
            return true;
        }
        return queue.Submit(name, step);
    }

    /// <summary>
    /// Runs the step now when nothing is kept and the editor is idle, keeps it otherwise; a
    /// step that finds <see cref="Capacity"/> kept is dropped with a notice (false).
    /// </summary>
    public bool Submit(string name, Action step)
    {
        if (_waiting.Count == 0 && EditorIdle())
        {
            Run(step);
            return true;
        }
        if (_waiting.Count >= Capacity)
        {
            Notify($"The editor is busy and {Capacity} clicks are already waiting: \"{name}\" was not applied.");
            return false;
        }
        _waiting.Enqueue((name, step));
        return true;
    }

    /// <summary>Forgets the kept clicks (the scene is going).</summary>
    public void Clear() => _waiting.Clear();

    /// <inheritdoc />
    protected override void OnWake() => SceneSingleton<EditorActionQueue>.Register(this);

    /// <inheritdoc />
    protected override void OnFrame()
    {
        // One kept step per frame at most: each ends (or starts its merge) before the next,
        // so every click is its own change.
        if (_waiting.Count == 0 || !EditorIdle()) return;
        Run(_waiting.Dequeue().Step);
    }

    private void Run(Action step)
    {
        StepStarting?.Invoke(this, EventArgs.Empty);
        step();
        StepStarted?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>
    /// Whether the editor can take an edit now: start-up is over, no character switch, skin
    /// merge, armour build or preset restore runs. Editing calls made now are not ignored.
    /// </summary>
    public static bool EditorIdle()
    {
        if (ConfigManager.Instance is { } configs && (!configs.IsReady || configs.currentCoroutine != null)) return false;
        if (TextureManager.Instance is { IsReady: false }) return false;
        if (MeshManager.Instance is { } meshes && (!meshes.IsReady || meshes.buildCoroutine is { IsDone: false })) return false;
        return SaveManager.Instance is not { IsRestorePending: true };
    }
}
