using System.Runtime;

namespace Railhorn.Desktop.Platform;

/// <summary>
/// No collection runs until the first frame is up. The start to the splash allocates some fifty megabytes,
/// much of it for a moment (files read, fonts rasterised, the first scene's meshes built on workers), and the
/// half-dozen collections the collector would make of it stop the main thread for milliseconds each, just
/// when the window is waiting for its first picture. Afterwards the collector goes on as usual.
/// </summary>
public static class StartupCollector
{
    /// <summary>
    /// A little more than the start to the splash allocates, and no more: the collector sets this much aside
    /// for the heap's youngest objects and keeps it afterwards. A start that allocates more gets its
    /// collections back from there on.
    /// </summary>
    public const long Budget = 64L << 20;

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
