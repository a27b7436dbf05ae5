using System.Runtime;

namespace Railhorn.Desktop.Platform;

/// <summary>
/// No collection runs until the first frame is up. The start allocates some fifty megabytes, much of it for a
/// moment (files read, fonts rasterised, the first scene's meshes built on workers), and the half-dozen
/// collections the collector would make of it stop the main thread for milliseconds each, just when the
/// window is waiting for its first picture. Afterwards the collector goes on as usual.
/// </summary>
public static class StartupCollector
{
    /// <summary>More than a start allocates; a start that allocates more simply gets its collections back.</summary>
    public const long Budget = 128L << 20;

    /// <summary>Holds collections off; false where the collector would not allow it.</summary>
    public static bool Hold()
    {
        try { return GC.TryStartNoGCRegion(Budget); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { return false; }
    }

    /// <summary>Lets collections run again; nothing to do when the budget ran out first.</summary>
    public static void Release()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
