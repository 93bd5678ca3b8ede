using System.Runtime.InteropServices;

namespace Engine.Tasks;

/// <summary>
/// Runs long work (encoding and writing files) on a thread of its own at the lowest
/// scheduling priority, so that it takes only the time the frame thread and the renderer's
/// threads leave. A software rasteriser splits each frame over every core and waits for its
/// slowest thread: work of normal priority that lands on one of those cores makes the whole
/// frame late, while at the lowest priority the scheduler sets it aside for them.
/// </summary>
public static partial class BackgroundWork
{
    private const int PrioProcess = 0;
    private const int LowestNice = 19;

    /// <summary>Starts <paramref name="work"/>; the task ends when it returns, or fails with what it threw.</summary>
    public static Task Run(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var context = ExecutionContext.Capture();
        var thread = new Thread(() =>
        {
            Lower();
            try
            {
                // The starter's context flows along (its folders, a test's log capture).
                if (context != null) ExecutionContext.Run(context, _ => work(), null);
                else work();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = "Background work",
        };
        thread.Start();
        return done.Task;
    }

    // Thread priorities take effect on Windows; on Linux a thread's nice value is its own and
    // lowering it needs no rights. Where neither applies the work runs at normal priority.
    private static void Lower()
    {
        try
        {
            Thread.CurrentThread.Priority = ThreadPriority.Lowest;
            if (OperatingSystem.IsLinux()) _ = SetPriority(PrioProcess, (uint)GetThreadId(), LowestNice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or PlatformNotSupportedException or ThreadStateException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, uint who, int prio);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}
