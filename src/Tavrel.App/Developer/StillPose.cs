using Engine.Animation;
using Engine.Scene;

namespace Tavrel.App.Developer;

/// <summary>
/// Holds every animator still in the first pose of its state: the idle sway stops, so the
/// same look gives the same picture, frame after frame and run after run.
/// </summary>
public sealed class StillPose : Behaviour
{
    /// <inheritdoc />
    protected override void OnFrame()
    {
        // Hidden characters too: one shown by a task later in this frame is posed in the same
        // frame, and must not move by that frame's (run-dependent) length first.
        foreach (var animator in SceneObject.World?.FindAll<Animator>(includeInactive: true) ?? new List<Animator>())
            animator.Speed = 0f;
    }
}
