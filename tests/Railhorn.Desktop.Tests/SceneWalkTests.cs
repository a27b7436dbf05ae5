using Railhorn.Desktop.Content;
using Railhorn.Desktop.Diagnostics;
using Railhorn.Desktop.Loading;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Level;
using Railhorn.Game.Platform.Ads;
using Railhorn.Game.Autoplay;

namespace Railhorn.Desktop.Tests;

/// <summary>
/// The switch benchmark's walk, headless on the game's own scenes: it must really pass through the menus into
/// each level and back, and the level must have been read ahead while its loading dialog showed.
/// </summary>
[Collection(LayoutCacheCollection.Name)]
public class SceneWalkTests
{
    private sealed class Watched(ISceneSource inner) : ISceneSource
    {
        public Runtime? Runtime;
        public readonly List<(string Name, string During, IPreparedScene? Result)> Prepared = new();
        public IReadOnlyList<string> BuildOrder => inner.BuildOrder;
        public IEnumerable<string> Names => inner.Names;

        public IPreparedScene? Prepare(string exactName, out string? error)
        {
            var during = Runtime?.Scenes.ActiveScene.name ?? "";
            var result = inner.Prepare(exactName, out error);
            lock (Prepared) Prepared.Add((exactName, during, result));
            return result;
        }
    }

    [Fact]
    public void The_walk_goes_through_the_menus_into_each_level_and_back_and_the_level_is_read_during_its_loading_dialog()
    {
        var root = ContentPaths.FindUpward(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        var source = new Watched(SceneCatalog.Create(root));
        var host = new HeadlessHost(source);
        source.Runtime = host.Runtime;
        AdNetworks.InstallHouse(host.Runtime, new AdNetworkSettings { Fill = false });
        AutoDriver.AttachTo(host.Runtime);
        SceneWalk.Unlock(host.Runtime);
        var walk = new SceneWalk(new[] { 2, 7 });
        var preloader = new LevelPreloader(source);
        var scenes = new List<string>();
        host.Load(SceneNames.Splash);

        for (int frame = 0; frame < 60 * 60 && !walk.Done; frame++)
        {
            walk.BeforeFrame(host.Runtime, host.Step);
            preloader.Tick(host.Runtime);
            // the read ahead is done well within the dialog's four seconds; waiting here keeps the test exact
            SpinWait.SpinUntil(() => !preloader.Busy, 10_000);
            host.Frames();
            walk.AfterFrame(host.Runtime);
            if (scenes.Count == 0 || scenes[^1] != host.SceneName) scenes.Add(host.SceneName);
        }

        Assert.True(walk.Done);
        string[] round(string level) => [SceneNames.MainMenu, SceneNames.Modes, SceneNames.LevelSelection, level];
        Assert.Equal([SceneNames.Splash, .. round("level2"), .. round("level7"), SceneNames.MainMenu], scenes);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        foreach (var level in new[] { "level2", "level7" })
        {
            var reads = source.Prepared.Where(p => p.Name == level).ToList();
            Assert.Equal(SceneNames.LevelSelection, reads[0].During);
            Assert.NotNull(reads[0].Result);
            // the load takes the scene the dialog read
            Assert.All(reads, r => Assert.Same(reads[0].Result, r.Result));
        }
        Assert.Contains(walk.Report(), line => line.Contains("longest frame", StringComparison.Ordinal));
    }
}
