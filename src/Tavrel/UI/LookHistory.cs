using Engine.Scene;

namespace Tavrel;

/// <summary>
/// Undo and redo of the look, one history per character. Whenever the editor is idle the
/// look is compared with the last one kept (before and after every click the queue runs,
/// and now and then in between, which catches a preset load or anything else that changed
/// it); a different look is a step. Undo and redo go through the click queue, so they wait
/// for a running merge or build like any click, and put the kept look back with the
/// restore a preset load uses. Switching characters keeps each character's history.
/// </summary>
public class LookHistory : Behaviour
{
    /// <summary>Steps kept per character; older ones are forgotten.</summary>
    public const int Depth = 100;

    /// <summary>Idle frames between two looks at the look when no click asked for one.</summary>
    public const int IdleCheckFrames = 10;

    private readonly Dictionary<string, RaceHistory> _histories = new();
    private EditorActionQueue? _queue;
    private string? _race;
    private bool _dirty;
    private bool _restoring;
    private int _idleFrames;

    /// <summary>The registered history of the current world, or null.</summary>
    public static LookHistory? Instance => SceneSingleton<LookHistory>.Instance;

    /// <summary>Whether an undo has something to go back to (or a change under way will give it one).</summary>
    public bool CanUndo => Current is { Undo.Count: > 0 } || _dirty || _queue is { Pending: > 0 };

    /// <summary>Whether a redo has something to go forward to.</summary>
    public bool CanRedo => Current is { Redo.Count: > 0 };

    /// <summary>Undo steps kept for the current character.</summary>
    public int UndoCount => Current?.Undo.Count ?? 0;

    /// <summary>Redo steps kept for the current character.</summary>
    public int RedoCount => Current?.Redo.Count ?? 0;

    private RaceHistory? Current => _race != null && _histories.TryGetValue(_race, out var h) ? h : null;

    /// <inheritdoc />
    protected override void OnWake() => SceneSingleton<LookHistory>.Register(this);

    /// <inheritdoc />
    protected override void OnStart()
    {
        _queue = EditorActionQueue.Instance;
        if (_queue == null) return;
        _queue.StepStarting += (_, _) => Observe();
        _queue.StepStarted += (_, _) =>
        {
            _dirty = true;
            Observe();
        };
    }

    /// <summary>Goes back one step, as a click: kept while the editor is busy.</summary>
    public void Undo() => EditorActionQueue.Route("Undo", () => Move(back: true));

    /// <summary>Goes forward one undone step, as a click: kept while the editor is busy.</summary>
    public void Redo() => EditorActionQueue.Route("Redo", () => Move(back: false));

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        if (!EditorActionQueue.EditorIdle())
        {
            // Something is being changed: look again once it is over.
            _dirty = true;
            return;
        }
        if (_dirty || ++_idleFrames >= IdleCheckFrames) Observe();
    }

    // Takes the look when the editor is idle and keeps a changed one as a step.
    private void Observe()
    {
        if (!EditorActionQueue.EditorIdle() || LookRecord.Capture() is not { } look)
        {
            _dirty = true;
            return;
        }
        _dirty = false;
        _idleFrames = 0;
        if (!_histories.TryGetValue(look.Race, out var history))
        {
            _histories[look.Race] = new RaceHistory(look);
            (_race, _restoring) = (look.Race, false);
            return;
        }
        if (look.Race != _race || _restoring)
        {
            // Back on a character, or an undo's restore settled: this is where the history
            // stands (a shader family picked on another character is no step of this one).
            history.Now = look;
            (_race, _restoring) = (look.Race, false);
            return;
        }
        if (look.Equals(history.Now)) return;
        history.Undo.Add(history.Now);
        if (history.Undo.Count > Depth) history.Undo.RemoveAt(0);
        history.Redo.Clear();
        history.Now = look;
    }

    private void Move(bool back)
    {
        Observe();
        if (Current is not { } history) return;
        var from = back ? history.Undo : history.Redo;
        var to = back ? history.Redo : history.Undo;
        if (from.Count == 0) return;
        var look = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(history.Now);
        if (to.Count > Depth) to.RemoveAt(0);
        history.Now = look;
        _restoring = true;
        look.Restore();
        _dirty = true;
        Observe();
    }

    // One character's steps: the looks before the current one, oldest first, and the undone ones, latest undone last.
    private sealed class RaceHistory(LookRecord now)
    {
        public LookRecord Now { get; set; } = now;
        public List<LookRecord> Undo { get; } = new();
        public List<LookRecord> Redo { get; } = new();
    }
}
