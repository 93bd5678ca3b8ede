using Engine.Tasks;

namespace Engine.Assets;

/// <summary>
/// An asynchronous load that a task yields on: the work runs off the main thread, and a
/// task that yields the operation resumes in the first task step after the work has
/// finished (in the same step, if it has already finished when yielded).
/// </summary>
public abstract class LoadOperation : IWaitCondition
{
    private Task _work = Task.CompletedTask;

    /// <summary>
    /// Starts the work on the thread pool; call it last in the derived constructor. The work
    /// sets <see cref="Error"/> when it fails; an exception it lets escape becomes the error.
    /// </summary>
    protected void Begin(Action work)
    {
        _work = Task.Run(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Error ??= $"unexpected failure: {e.Message}";
                Services.Log.Error($"{GetType().Name}: {e}");
            }
        });
    }

    /// <summary>Finishes at once with an error (no work is started).</summary>
    protected void Fail(string error) => Error = error;

    /// <summary>True once the load has finished, successfully or not.</summary>
    public bool IsDone => _work.IsCompleted;

    /// <summary>A description of the failure, or null (read it once <see cref="IsDone"/> is true).</summary>
    public string? Error { get; protected set; }

    /// <inheritdoc />
    public bool KeepWaiting => !IsDone;

    /// <summary>
    /// Blocks until the load has finished or <paramref name="timeout"/> has passed; true when
    /// finished. For tools and tests; tasks yield the operation instead.
    /// </summary>
    public bool Wait(TimeSpan timeout)
    {
        return _work.Wait(timeout); // the work never faults: Begin catches everything
    }
}
