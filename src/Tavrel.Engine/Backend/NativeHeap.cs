using System.Runtime.InteropServices;

namespace Engine.Backend;

/// <summary>
/// Tunes the C library's allocator for a process that draws frames. The software OpenGL
/// driver allocates several megabytes of vertex and bin memory for every frame and frees
/// them at the end of it; glibc hands freed memory at the top of a heap back to the kernel
/// as soon as more than 128 KiB lie free, so each frame faulted the same memory back in,
/// page by zeroed page, which cost about a quarter of the frame. Keeping up to
/// <see cref="TrimThreshold"/> free lets the next frame reuse it.
/// </summary>
internal static unsafe class NativeHeap
{
    /// <summary>Free memory a heap may keep before it returns any to the kernel.</summary>
    public const int TrimThreshold = 64 * 1024 * 1024;

    /// <summary>Blocks at least this large are mapped on their own (glibc's upper bound).</summary>
    public const int MmapThreshold = 32 * 1024 * 1024;

    private const int TrimThresholdParameter = -1;
    private const int MmapThresholdParameter = -3;
    private static bool s_applied;

    /// <summary>
    /// Applies the thresholds once per process; true when they were applied. On systems
    /// without glibc's <c>mallopt</c> (other C libraries, other systems) nothing changes.
    /// </summary>
    public static bool KeepFrameMemory()
    {
        if (s_applied) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var address)) return false;
        var mallopt = (delegate* unmanaged<int, int, int>)address;
        // Setting the trim threshold switches off glibc's self-adjusting thresholds, so the
        // mapping threshold is set too rather than left at its 128 KiB start.
        s_applied = mallopt(MmapThresholdParameter, MmapThreshold) == 1 & mallopt(TrimThresholdParameter, TrimThreshold) == 1;
        return s_applied;
    }
}
