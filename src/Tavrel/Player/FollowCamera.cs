using System.Numerics;
using Engine.Scene;
using Tavrel;

/// <summary>
/// Keeps its object (a camera) at a fixed world-space offset from the current character's
/// head. Each character change makes the new head the target; the camera's rotation is
/// never touched.
/// </summary>
public class FollowCamera : Behaviour
{
    /// <summary>World-space offset from the target's position to the camera.</summary>
    public Vector3 offset;

    /// <summary>The followed transform; replaced on every character change.</summary>
    public Transform? target;

    /// <inheritdoc />
    protected override void OnStart()
    {
        // The camera lives as long as the scene's config manager, so it never unsubscribes.
        if (ConfigManager.Instance is { } manager) manager.OnChangeCharacter += ChangeTarget;
    }

    /// <summary>Takes the current character's head as the new target.</summary>
    public void ChangeTarget(object? sender, EventArgs e) => target = ConfigManager.Instance?.Config?.GetHead();

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        // After every frame's movement, so the camera sees where the head ended up.
        if (target != null && target.IsAlive) Transform.Position = target.Position + offset;
    }
}
