/*
 * Builds a bare level with a manager, a canvas and a pause dialog, puts it into one state and
 * calls the background pause directly. Only the driving state may answer true, open the dialog and
 * stop the clock; the others must answer false and leave dialog and clock as they were. A scene
 * without a level manager is checked the same way.
 */
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Level;
using Railhorn.Game.Settings;

namespace Railhorn.Game.Tests.Settings;

/// <summary>The window going to the background pauses a level being driven, and nothing else.</summary>
public class BackgroundPauseTests
{
    private static (HeadlessHost host, GamePlayManager m) Level()
    {
        // Cleared before the host is built, so that state left by an earlier test cannot decide
        // this one.
        ClassWideState.Clear();
        GamePlayManager m = null!;
        var host = new HeadlessHost(new CodeSceneSource().Add("level1", rt =>
        {
            var go = rt.CreateObject("GamePlayManager");
            m = go.AddComponent<GamePlayManager>();
            m.gamePlayCanvas = rt.CreateObject("GamePlayCanvas");
            m.pauseDialog = rt.CreateObject("PauseDialog");
            m.pauseDialog.SetActive(false);
        })).Load("level1");
        host.Frames();
        m.islevelDiscription = false; // the briefing's OK was pressed
        return (host, m);
    }

    [Theory]
    [InlineData("driving", true)]
    [InlineData("briefing", false)]
    [InlineData("paused", false)]
    [InlineData("complete", false)]
    [InlineData("failed", false)]
    [InlineData("frozen", false)]
    [InlineData("off", false)]
    public void Only_a_level_being_driven_pauses(string state, bool pauses)
    {
        var (host, m) = Level();
        // The driving row matches no case and keeps the level as Level() built it.
        switch (state)
        {
            case "briefing": m.islevelDiscription = true; break;
            // Pausing opens the dialog, so it is hidden again; the later check on it then shows
            // whether Apply opened it a second time.
            case "paused": m.Pause(); m.pauseDialog!.SetActive(false); break;
            case "complete": m.isLevelComplete = true; break;
            case "failed": m.isLevelFailed = true; break;
            case "frozen": host.Runtime.Clock.TimeScale = 0f; break;
            case "off": GameSettings.For(host.Runtime).Set(SettingDefs.PauseInBackground, 0); break;
        }
        // Read after the state is set, because a frozen level already stands at 0 and must be
        // compared with that, not with 1.
        float scale = host.Runtime.Clock.TimeScale;

        Assert.Equal(pauses, BackgroundPause.Apply(host.Runtime));
        Assert.Equal(pauses, m.pauseDialog!.activeSelf);
        if (pauses)
        {
            // the level's own pause: the clock stops, the game's master volume goes as the pause button sends it
            Assert.Equal(0f, host.Runtime.Clock.TimeScale);
            Assert.Equal(0f, host.Runtime.Audio.MasterVolume);
            Assert.False(m.gamePlayCanvas!.activeSelf);
        }
        else Assert.Equal(scale, host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void A_menu_is_left_alone()
    {
        ClassWideState.Clear();
        var host = new HeadlessHost(new CodeSceneSource().Add("MainMenu", rt => rt.CreateObject("Menu"))).Load("MainMenu");
        host.Frames();
        Assert.False(BackgroundPause.Apply(host.Runtime));
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
    }
}
