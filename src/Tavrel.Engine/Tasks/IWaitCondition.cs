namespace Engine.Tasks;

/// <summary>
/// Something a task can yield to wait on: it resumes in the first task step at which
/// <see cref="KeepWaiting"/> is false (at once, if it is already false when yielded).
/// </summary>
public interface IWaitCondition
{
    /// <summary>True while the waiting task must stay paused.</summary>
    bool KeepWaiting { get; }
}
