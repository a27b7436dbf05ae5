using Railhorn.Engine.Content;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Level;
using Xunit.Abstractions;

namespace Railhorn.Game.Tests.Hardening;

/// <summary>One host loading level after level with the main menu between, as a long session does.</summary>
public sealed class RepeatedLoadTests(ITestOutputHelper output)
{
    private const int Warm = 10;
    /// <summary>Long enough for the scripted driver to be holding a pedal when the level goes.</summary>
    private const int Frames = 90;
    /// <summary>RAILHORN_LOADS=N for a longer session.</summary>
    private static readonly int Loads = int.TryParse(System.Environment.GetEnvironmentVariable("RAILHORN_LOADS"), out var n) && n > Warm ? n : 100;
    /// <summary>What the live heap may grow by over the loads after the first: far less than a leak of a level each load.</summary>
    private const long Bound = 4L << 20;

    private static readonly string Root = ContentPaths.FindUpward(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test binaries");

    // a held press used to keep its button, and through its parents the whole old scene: about 190 KB a load
    [Fact]
    public void The_live_heap_after_hundreds_of_level_loads_stays_near_its_value_after_the_first()
    {
        ClassWideState.Reset();
        var host = new HeadlessHost(new FileSceneSource(Root, GameComponents.CreateRegistry()));
        host.Prefs.SetString(PrefKeys.Mode, PrefKeys.ModePassenger);
        Railhorn.Game.Autoplay.AutoDriver.AttachTo(host.Runtime);
        host.Load("MainMenu");
        long warm = 0;
        for (int i = 1; i <= Loads; i++)
        {
            // a few levels in turn, each played a moment, then back to the menu
            int n = 1 + i % 10;
            host.Prefs.SetInt(PrefKeys.Level1Select, n);
            host.Prefs.SetString(PrefKeys.Mode, n <= 5 ? PrefKeys.ModePassenger : PrefKeys.ModeCargo);
            host.Runtime.Scenes.LoadScene(SceneNames.Level(n));
            host.Frames(Frames);
            host.Runtime.Scenes.LoadScene("MainMenu");
            host.Frames(2);
            if (i == Warm) warm = LiveHeap();
        }
        long after = LiveHeap();
        output.WriteLine($"live heap after {Warm} loads: {warm / 1024} KB; after {Loads}: {after / 1024} KB");
        Assert.True(after - warm < Bound, $"the live heap grew from {warm / 1024} KB after {Warm} loads to {after / 1024} KB after {Loads}");
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    private static long LiveHeap()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(true);
    }
}
