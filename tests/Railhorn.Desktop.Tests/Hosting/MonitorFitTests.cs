using Railhorn.Desktop.Hosting;

namespace Railhorn.Desktop.Tests.Hosting;

public class MonitorFitTests
{
    private static readonly MonitorArea Primary = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Right = new(1920, 0, 2560, 1440);

    [Theory]
    // x, y, w, h, placed, two monitors, expected x, y, w, h
    [InlineData(100, 100, 1280, 720, true, false, 100, 100, 1280, 720)]       // on the primary: kept
    [InlineData(5000, 3000, 1280, 720, true, false, 320, 180, 1280, 720)]     // off every monitor: centred on the primary
    [InlineData(2000, 100, 2560, 1300, true, true, 0, 0, 1920, 1080)]       // past the second monitor's edge: shrunk onto the primary
    [InlineData(1920, 100, 2560, 1300, true, true, 1920, 100, 2560, 1300)]    // wholly on the second monitor: kept
    [InlineData(1800, 100, 1280, 720, true, true, 320, 180, 1280, 720)]       // across two monitors: on the primary
    [InlineData(-100000, -100000, 2560, 1440, false, false, 0, 0, 1920, 1080)] // too large for the primary, unplaced
    [InlineData(-100000, -100000, 1280, 720, false, false, -100000, -100000, 1280, 720)] // unplaced and fits: the system centres it
    [InlineData(-50, 0, 1280, 720, true, false, 320, 180, 1280, 720)]         // a little off the left edge
    public void A_window_off_every_monitor_comes_back_onto_the_primary(int x, int y, int w, int h, bool placed, bool two, int ex, int ey, int ew, int eh)
    {
        MonitorArea[] monitors = two ? [Primary, Right] : [Primary];
        Assert.Equal((ex, ey, ew, eh), MonitorFit.Place(x, y, w, h, placed, monitors));
    }

    [Theory]
    // x, y, w, h, expected x, y on the primary
    [InlineData(320, 180, 1920, 1080, 0, 0)]        // grown to the monitor's size: moved to its corner
    [InlineData(320, 180, 1600, 900, 320, 180)]     // still fits where it is
    [InlineData(600, 400, 1600, 900, 320, 180)]     // runs off right and bottom: moved back just enough
    [InlineData(100, 100, 2560, 1440, 0, 0)]        // larger than the monitor: its corner on the monitor
    public void A_window_grown_in_place_stays_on_its_monitor(int x, int y, int w, int h, int ex, int ey) =>
        Assert.Equal((ex, ey), MonitorFit.KeepOn(x, y, w, h, Primary));

    [Theory]
    [InlineData(2560, 1440, 1920, 1080, false)]
    [InlineData(1920, 1080, 1920, 1080, true)]
    [InlineData(1600, 900, 1366, 768, false)]
    [InlineData(1280, 720, 1366, 768, true)]
    [InlineData(2560, 1440, 0, 0, true)] // no monitor known: nothing to hold against
    public void A_size_fits_only_within_the_monitor(int w, int h, int mw, int mh, bool fits) =>
        Assert.Equal(fits, MonitorFit.SizeFits(w, h, mw, mh));
}
