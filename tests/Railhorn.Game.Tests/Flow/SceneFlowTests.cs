/*
 * Walks the game from the splash to quitting in a single pass, and does so on two sets of scenes:
 * the game's own files and the fixtures built in code. Walk holds the whole route, and its order
 * matters, since each step starts from the scene, preferences and unlocked levels that the earlier
 * steps left behind. The two tests differ in how they make the host and in the map that turns a
 * step's button name into an object name. A failure in only one of them therefore points at that
 * set of scenes.
 */
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Game.Level;
using Railhorn.Game.Menus;
using Railhorn.Game.Tests.Menus;

namespace Railhorn.Game.Tests.Flow;

/// <summary>Walks every row of the scene flow, pressing what a player presses.</summary>
public class SceneFlowTests
{
    private static void Next(HeadlessHost host) => host.Frames(); // a load asked for in a frame happens in the next

    /// <summary>
    /// For loads that follow a click at once. Loads that come after a delay are checked directly,
    /// once Seconds has run past the delay.
    /// </summary>
    private static void Arrive(HeadlessHost host, string scene)
    {
        Next(host);
        Assert.Equal(scene, host.SceneName);
    }

    /// <summary>
    /// The host must already be on the splash. The button function translates names that differ
    /// between the scene sets; NextLevel, Retry and Home are passed as they are because both sets
    /// use the same names.
    /// </summary>
    internal static void Walk(HeadlessHost host, Func<string, string> button)
    {
        // app start: the splash, consent after 3 s, accept
        Assert.Equal(SceneNames.Splash, host.SceneName);
        host.Seconds(3.1f);
        host.Click(button("Accept"));
        Arrive(host, SceneNames.MainMenu);

        // menu -> modes -> passenger -> level selection -> level 1
        host.Click(button("Play"));
        Arrive(host, SceneNames.Modes);
        host.Click(button("PassengerCard"));
        host.Click(button("Next"));
        Arrive(host, SceneNames.LevelSelection);
        // No slot is clicked first, so level 1 is played. The wait covers the loading dialogue of
        // about four seconds, and Level1Select then holds the number of the chosen level.
        host.Click(button("PlayLevel"));
        host.Seconds(4.05f);
        Assert.Equal("level1", host.SceneName);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Level1Select));

        // level complete opens level 2; the next-level button goes back to level selection
        host.Get<LevelEndStandIn>("LevelEnd").Reach();
        host.Seconds(2.05f);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Level2));
        host.Click("NextLevel");
        Arrive(host, SceneNames.LevelSelection);

        // level selection's back names "modes" and reaches the same scene as "Modes"
        host.Click(button("SelectionBack"));
        Arrive(host, SceneNames.Modes);
        Assert.Equal(host.Runtime.Scenes.BuildIndexOf(SceneNames.Modes), host.Runtime.Scenes.ActiveScene.buildIndex);

        // back key on modes -> menu; play again; the stored mode carries over
        host.Tap(Key.Escape);
        Assert.Equal(SceneNames.MainMenu, host.SceneName);
        host.Click(button("Play"));
        Arrive(host, SceneNames.Modes);
        host.Click(button("ModesBack"));
        Arrive(host, SceneNames.MainMenu);
        host.Click(button("Play"));
        Arrive(host, SceneNames.Modes);

        // practice and its end
        host.Click(button("PracticeCard"));
        host.Click(button("Next"));
        Arrive(host, SceneNames.Practice);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Level1Select));
        // Practice has no button to press at its end; it returns to the modes scene by itself
        // after about two seconds.
        host.Get<LevelEndStandIn>("LevelEnd").Reach();
        host.Seconds(2.05f);
        Assert.Equal(SceneNames.Modes, host.SceneName);

        // level 5's end opens cargo and returns to "Modes"
        host.Prefs.SetInt(PrefKeys.Level5, 1);
        host.Click(button("PassengerCard"));
        host.Click(button("Next"));
        Arrive(host, SceneNames.LevelSelection);
        host.Click(button("Slot5"));
        host.Click(button("PlayLevel"));
        host.Seconds(4.05f);
        Assert.Equal("level5", host.SceneName);
        host.Get<LevelEndStandIn>("LevelEnd").Reach();
        // The completion flag must be stored right after the end is reached, before the two second
        // wait that leads back to the modes scene.
        host.Frames();
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.PassengerModeCompleted));
        host.Seconds(2.05f);
        Assert.Equal(SceneNames.Modes, host.SceneName);
        Assert.False(host.Find(button("CargoLock")).activeSelf);

        // cargo -> level 6; pause, reload, home
        host.Click(button("CargoCard"));
        host.Click(button("Next"));
        Arrive(host, SceneNames.LevelSelection);
        // With cargo chosen and no slot clicked, the level played is 6, the first of the cargo
        // levels.
        host.Click(button("PlayLevel"));
        host.Seconds(4.05f);
        Assert.Equal("level6", host.SceneName);
        host.Get<LevelEndStandIn>("LevelEnd").Reach();
        host.Seconds(2.05f);
        // Retry must give a level that can be finished again, so the end is reached a second time
        // after the reload.
        host.Click("Retry");
        Arrive(host, "level6");
        host.Get<LevelEndStandIn>("LevelEnd").Reach();
        host.Seconds(2.05f);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Level7));
        // The end of the level stops the clock and silences the sound. Home has to put both back
        // to 1, or the menu would come up frozen and mute.
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
        Assert.Equal(0f, host.Runtime.Audio.MasterVolume);
        host.Click("Home");
        Arrive(host, SceneNames.MainMenu);
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
        Assert.Equal(1f, host.Runtime.Audio.MasterVolume);

        // the exit dialog's yes quits
        host.Click(button("Exit"));
        host.Click(button("Yes"));
        Assert.Equal(0, host.Platform!.QuitCode);
    }

    /// <summary>
    /// Lists only the names that differ; a name that is missing here is used unchanged. Both back
    /// buttons can map to "Back" because they are in different scenes.
    /// </summary>
    private static readonly Dictionary<string, string> FixtureNames = new()
    {
        ["PlayLevel"] = "Play", ["SelectionBack"] = "Back", ["ModesBack"] = "Back",
    };

    /// <summary>
    /// The level selection's back button needs its full path in the scene file. The path runs
    /// through the passenger panel, which suits the walk because it goes back from there only in
    /// passenger mode.
    /// </summary>
    private static readonly Dictionary<string, string> SceneFileNames = new()
    {
        ["PlayLevel"] = "Play", ["SelectionBack"] = "Canvas/PassengerPanel/Back", ["ModesBack"] = "Back",
    };

    [Fact]
    public void Every_scene_transition_on_the_game_scenes()
    {
        var host = MenuContent.Start(SceneNames.Splash);
        Walk(host, n => SceneFileNames.GetValueOrDefault(n, n));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Every_scene_transition_on_the_fixture_scenes()
    {
        // Class-wide state outlives a host, so it is cleared before this one is built; otherwise
        // an earlier test could influence the walk.
        ClassWideState.Clear();
        var host = new HeadlessHost(MenuFixtures.AllScenes());
        host.Load(SceneNames.Splash);
        host.Frames();
        Walk(host, n => FixtureNames.GetValueOrDefault(n, n));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
