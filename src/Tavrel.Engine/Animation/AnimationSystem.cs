using Engine.Scene;
using Engine.Services;

namespace Engine.Animation;

/// <summary>
/// Poses every enabled animator once per frame, after the tasks and before the late hooks,
/// so that followers reading bone positions (a camera on the head) see this frame's pose.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _snapshot = new();

    /// <summary>After navigation (50), before triggers (200): root motion is in place when overlaps are tested.</summary>
    public int Order => 100;

    /// <summary>The animators being played.</summary>
    public IReadOnlyList<Animator> Animators => _animators;

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator) => _animators.Remove(animator);

    /// <inheritdoc />
    public void OnAfterTasks(World world)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_animators);
        foreach (var animator in _snapshot)
        {
            if (!animator.IsActiveAndEnabled) continue;
            try
            {
                animator.Advance(world.DeltaTime);
            }
            catch (Exception e)
            {
                // One broken character must not stop the others or the frame.
                Log.Error($"Animator on \"{animator.Name}\" failed: {e}");
            }
        }
    }
}
