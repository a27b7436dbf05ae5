using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;
using Railhorn.Game.Level;
using Railhorn.Game.Platform.Ads;
using Railhorn.Game.Tests.Menus;

namespace Railhorn.Game.Tests.Flow;

/// <summary>The game's real menu scenes from the content folder, with bare level fixtures for the levels.</summary>
internal static class MenuContent
{
    public static readonly string[] MenuScenes = { SceneNames.Splash, SceneNames.MainMenu, SceneNames.Modes, SceneNames.LevelSelection };

    public static string Root => ContentPaths.FindUpward(AppContext.BaseDirectory)
                                 ?? throw new InvalidOperationException("no content folder above the test binaries");

    public static FileSceneSource Files() => new(Root, GameComponents.CreateRegistry());

    /// <summary>The menus from their files; the levels (and any scene without a file) from the bare fixture, whose stand-in ends a level at once.</summary>
    public static ISceneSource Game() => new FilesThenFixtures(Files(), MenuFixtures.AllScenes());

    /// <summary>A host started in a real menu scene, with the ad manager of the splash already registered.</summary>
    public static HeadlessHost Start(string scene, Action<PreferencesStore>? prefs = null)
    {
        ClassWideState.Clear();
        var host = new HeadlessHost(Game());
        // the house networks fill nothing here, so no full-screen ad covers the screens under test
        AdNetworks.InstallHouse(host.Runtime, new AdNetworkSettings { Fill = false });
        prefs?.Invoke(host.Prefs);
        host.Load(SceneNames.Splash);
        host.Frames();
        if (scene != SceneNames.Splash)
        {
            host.Runtime.Scenes.LoadScene(scene);
            host.Frames(2);
        }
        return host;
    }

    private sealed class FilesThenFixtures(FileSceneSource files, CodeSceneSource fixtures) : ISceneSource
    {
        private bool HasFile(string name) =>
            SceneNames.LevelNumber(name) == 0 && name != SceneNames.Practice && File.Exists(ContentPaths.SceneFile(files.ContentRoot, name));

        public IReadOnlyList<string> BuildOrder => files.BuildOrder;
        public IEnumerable<string> Names => files.Names;

        public IPreparedScene? Prepare(string exactName, out string? error) =>
            HasFile(exactName) ? files.Prepare(exactName, out error) : fixtures.Prepare(exactName, out error);
    }
}
