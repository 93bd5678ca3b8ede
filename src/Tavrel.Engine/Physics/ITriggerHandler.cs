namespace Engine.Physics;

/// <summary>
/// Implemented by behaviours that want to know when another collider starts or stops
/// overlapping a trigger on their object (or when their own collider enters a trigger).
/// Each change is raised once, in the frame's trigger phase after the tasks.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>The other collider began to overlap.</summary>
    void OnTriggerEntered(Collider other);

    /// <summary>The other collider no longer overlaps (or was switched off or destroyed).</summary>
    void OnTriggerExited(Collider other);
}
