/*
 * Steps the window size setting once for each size listed in a case and compares the sizes it
 * lands on, in order, with that list.
 */
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Core;
using Railhorn.Game.Settings;

namespace Railhorn.Game.Tests.Settings;

public class WindowSizeCycleTests
{
    /// <summary>
    /// A size equal to the monitor's still fits, and the step after the largest fitting one wraps
    /// to 1280x720. At 1366x768 only 1280x720 fits, so it repeats.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, "1600x900 1920x1080 1280x720 1600x900")]
    [InlineData(1366, 768, "1280x720 1280x720")]
    [InlineData(2560, 1440, "1600x900 1920x1080 2560x1440 1280x720")]
    [InlineData(0, 0, "1600x900 1920x1080 2560x1440 1280x720")] // no monitor known yet
    public void The_cycle_offers_only_sizes_that_fit_the_monitor(int mw, int mh, string expected)
    {
        var host = new HeadlessHost(new CodeSceneSource().Add("s", _ => { })).Load("s");
        var s = GameSettings.For(host.Runtime);
        s.MonitorSize = (mw, mh);
        var seen = new List<string>();
        foreach (var _ in expected.Split(' '))
        {
            SettingsSections.NextWindowSize(s);
            seen.Add($"{s.Get(SettingDefs.WindowWidth)}x{s.Get(SettingDefs.WindowHeight)}");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }
}
