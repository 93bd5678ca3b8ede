using System.Collections.Concurrent;
using Engine.Tasks;

namespace Engine.Rendering;

/// <summary>
/// Decodes loaded textures ahead of their first use, one after another on a background
/// thread of the lowest priority (<see cref="BackgroundWork"/>), so that the frame which first
/// reads a layer's pixels (an atlas merge after a click) finds them ready instead of decoding
/// PNGs itself. A texture the frame thread needs before its turn is simply decoded there, as
/// before: <see cref="Texture2D.Decode"/> decodes each texture once, whichever thread asks
/// first. The queue holds its textures weakly, so one that is let go is never decoded.
/// </summary>
public static class DecodeAhead
{
    private static readonly ConcurrentQueue<(WeakReference<Texture2D> Texture, Action<Texture2D>? Then)> Queue = new();
    private static int s_draining;

    /// <summary>Textures waiting for their turn (for tests and figures).</summary>
    public static int Pending => Queue.Count;

    /// <summary>
    /// Queues a texture for decoding; one already decoded is left alone unless there is
    /// <paramref name="then"/>, work on its pixels that runs on the same thread once they are
    /// decoded (whatever the frame thread would otherwise read them for first).
    /// </summary>
    public static void Enqueue(Texture2D? texture, Action<Texture2D>? then = null)
    {
        if (texture == null || (texture.IsDecoded && then == null)) return;
        Queue.Enqueue((new WeakReference<Texture2D>(texture), then));
        if (Interlocked.CompareExchange(ref s_draining, 1, 0) == 0) _ = BackgroundWork.Run(Drain);
    }

    // Decodes until the queue is empty; a texture queued just as the drain ends starts it again.
    private static void Drain()
    {
        while (true)
        {
            while (Queue.TryDequeue(out var entry))
            {
                if (!entry.Texture.TryGetTarget(out var texture)) continue;
                texture.Decode();
                entry.Then?.Invoke(texture);
            }
            Volatile.Write(ref s_draining, 0);
            if (Queue.IsEmpty || Interlocked.CompareExchange(ref s_draining, 1, 0) != 0) return;
        }
    }
}
