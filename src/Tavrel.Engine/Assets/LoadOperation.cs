using Engine.Tasks;

namespace Engine.Assets;

/// <summary>
/// An asynchronous load that a task yields on: the task resumes in the first task step
/// after the work (done off the main thread) has finished.
/// </summary>
public abstract class LoadOperation : IWaitCondition
{
    /// <summary>True once the load has finished, successfully or not.</summary>
    public abstract bool IsDone { get; }

    /// <summary>A description of the failure, or null.</summary>
    public string? Error { get; protected set; }

    /// <inheritdoc />
    public bool KeepWaiting => !IsDone;
}
