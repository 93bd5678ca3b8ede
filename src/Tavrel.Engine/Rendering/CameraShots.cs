using System.Collections.Concurrent;

namespace Engine.Rendering;

/// <summary>
/// Square pictures of the world seen through a camera, drawn off screen (a preset's
/// thumbnail). The camera need not be enabled: a disabled one takes no part in the window's
/// picture and is used only for its shots. The window draws asked-for shots at the start of
/// its next frame and hands each over on the frame thread; without a window there is nothing
/// to draw with, and the answer (none) comes at once.
/// </summary>
public static class CameraShots
{
    private static readonly ConcurrentQueue<CameraShotRequest> Pending = new();

    /// <summary>True while a window can draw shots (the window host sets it).</summary>
    public static bool Available { get; internal set; }

    /// <summary>
    /// Asks for a <paramref name="size"/>×<paramref name="size"/> picture through
    /// <paramref name="camera"/>; <paramref name="done"/> gets it (rows from the bottom, as
    /// every texture), or null when there is no window or the drawing failed.
    /// </summary>
    public static void Take(Camera camera, int size, Action<Texture2D?> done)
    {
        if (!Available || size <= 0)
        {
            done(null);
            return;
        }
        Pending.Enqueue(new CameraShotRequest(camera, size, done));
    }

    /// <summary>The next shot to draw, for the window host.</summary>
    internal static bool TryNext(out CameraShotRequest request) => Pending.TryDequeue(out request!);

    /// <summary>Answers every shot still waiting with none (the window is closing).</summary>
    internal static void DropPending()
    {
        while (Pending.TryDequeue(out var request)) request.Done(null);
    }
}
