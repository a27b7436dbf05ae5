using System.Runtime.InteropServices;

namespace Railhorn.Desktop.Platform;

/// <summary>
/// The C library's allocator on Linux gives each thread that allocates a heap of its own, up to eight per
/// core. The renderer's fifteen threads, the loaders' workers and the thread pool each keep what they once
/// held there, and memory freed in one of those heaps is never reused by another: tens of megabytes that sit
/// idle after loading. A couple of shared heaps hold the same with little waiting, as threads rarely allocate
/// at once outside loading.
/// </summary>
public static unsafe class NativeHeap
{
    /// <summary>How many heaps the threads share from now on.</summary>
    public const int SharedHeaps = 2;

    private const int ArenaMax = -8; // mallopt's M_ARENA_MAX
    private const string Override = "MALLOC_ARENA_MAX";

    /// <summary>
    /// Caps the heaps, before the window and the workers start their threads; a player's own MALLOC_ARENA_MAX
    /// wins. False where the allocator has no such setting (another C library, another system).
    /// </summary>
    public static bool ShareAmongThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Override) != null) return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt)) return false;
        return ((delegate* unmanaged<int, int, int>)mallopt)(ArenaMax, SharedHeaps) == 1;
    }
}
