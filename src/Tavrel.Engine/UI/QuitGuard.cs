using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The way out of the program: Escape, or the window's close button, asks to quit
/// (<see cref="RequestQuit"/>). With nothing unsaved the program quits at once; when a
/// component of the world says it holds unsaved work (<see cref="IUnsavedWork"/>), a question
/// asks first ("Quit" / "Cancel"). The frame loop ends when <see cref="QuitConfirmed"/> is
/// set. Escape quits only when nothing else used it: a field being edited, an open list or
/// question, or a panel that closed on it (<see cref="UseEscape"/>).
/// </summary>
public sealed class QuitGuard : Behaviour
{
    private long _escapeUsedFrame = -1;
    private QuestionDialog? _asking;

    /// <summary>True once the program may end: nothing unsaved, or the user chose Quit.</summary>
    public bool QuitConfirmed { get; private set; }

    /// <summary>The question asked now, or null.</summary>
    public QuestionDialog? Asking => _asking is { Answer: null } ? _asking : null;

    /// <summary>Adds the guard on an object of its own.</summary>
    public static QuitGuard Add() => new SceneObject("QuitGuard").AddComponent<QuitGuard>();

    /// <summary>The guard of the current world, or null.</summary>
    public static QuitGuard? Current => World.Current?.FindAll<QuitGuard>().FirstOrDefault();

    /// <summary>
    /// Marks this frame's Escape as used (a panel closed on it), so that it does not also quit.
    /// </summary>
    public static void UseEscape()
    {
        if (Current is { } guard) guard._escapeUsedFrame = guard.SceneObject.World?.FrameCount ?? -1;
    }

    /// <summary>What the world's components would lose by quitting now, or null when nothing.</summary>
    public string? UnsavedWork()
    {
        var world = SceneObject.World;
        if (world == null) return null;
        foreach (var work in world.FindAll<IUnsavedWork>())
            if (work.UnsavedWork is { } what) return what;
        return null;
    }

    /// <summary>
    /// Quits at once when nothing is unsaved; otherwise asks, and quits if the answer is Quit.
    /// A request while the question is open changes nothing.
    /// </summary>
    public void RequestQuit()
    {
        if (QuitConfirmed || Asking != null) return;
        if (UnsavedWork() is not { } what)
        {
            QuitConfirmed = true;
            return;
        }
        _asking = QuestionDialog.Ask($"{what} Quit without saving?", "Quit", "Cancel", quit =>
        {
            _asking = null;
            if (quit) QuitConfirmed = true;
        });
    }

    /// <inheritdoc />
    protected internal override void OnLateFrame()
    {
        // KeyWentDown leaves out a key the UI used this frame (a field's Escape, an open list's).
        if (!Engine.Input.Input.KeyWentDown(Key.Escape)) return;
        if (_escapeUsedFrame == SceneObject.World?.FrameCount) return;
        RequestQuit();
    }
}
