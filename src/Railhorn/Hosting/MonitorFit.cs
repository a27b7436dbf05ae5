namespace Railhorn.Desktop.Hosting;

/// <summary>A monitor's area in the desktop's coordinates.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Holds(int x, int y, int w, int h) => x >= X && y >= Y && x + w <= X + Width && y + h <= Y + Height;
}

/// <summary>
/// Where a remembered window may go, over the monitors' areas alone, so it needs no window: a size offered must
/// fit the monitor, and a place and size that lie on no monitor are brought back onto the primary one.
/// </summary>
public static class MonitorFit
{
    /// <summary>The first monitor is the primary one.</summary>
    public static (int X, int Y, int Width, int Height) Place(int x, int y, int width, int height, bool placed, IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return (x, y, width, height);
        if (placed)
            for (int i = 0; i < monitors.Count; i++)
                if (monitors[i].Holds(x, y, width, height)) return (x, y, width, height);
        var primary = monitors[0];
        // an unplaced window the window system centres: only its size must fit
        if (!placed && width <= primary.Width && height <= primary.Height) return (x, y, width, height);
        int w = Math.Min(width, primary.Width), h = Math.Min(height, primary.Height);
        return (primary.X + (primary.Width - w) / 2, primary.Y + (primary.Height - h) / 2, w, h);
    }

    /// <summary>
    /// Where a window grown in place goes so that it stays on its monitor: moved left and up just enough, never off
    /// the monitor's top-left (a window larger than the monitor keeps its top-left corner on it).
    /// </summary>
    public static (int X, int Y) KeepOn(int x, int y, int width, int height, MonitorArea monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0) return (x, y);
        int nx = Math.Max(monitor.X, Math.Min(x, monitor.X + monitor.Width - width));
        int ny = Math.Max(monitor.Y, Math.Min(y, monitor.Y + monitor.Height - height));
        return (nx, ny);
    }

    /// <summary>A window of this size fits wholly on the monitor.</summary>
    public static bool SizeFits(int width, int height, int monitorWidth, int monitorHeight) =>
        monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight);
}
