using Railhorn.Engine.Content;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Level;
using Railhorn.Game.Menus;
using Railhorn.Game.Settings;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Menus;

/// <summary>Next on a completed level: level selection shows the level that completion opened, ring and all.</summary>
public class OpenedLevelPickTests
{
    [Theory]
    [InlineData(3, PrefKeys.ModePassenger, "PassengerPanel", 4)]
    [InlineData(7, PrefKeys.ModeCargo, "CargoPanel", 8)]
    public void Next_selects_and_rings_the_newly_opened_level(int completed, string mode, string panel, int opened)
    {
        var run = LevelRun.Start(SceneNames.Level(completed), completed, driver: null, mode);
        run.Host.Frames();
        run.Manager.LevelComplete();
        run.Host.Frames();
        run.Host.Click("Hud/LevelComplete/Panel/Next");
        Assert.True(run.Host.RunUntil(() => run.Host.SceneName == SceneNames.LevelSelection, 10));
        run.Host.Frames(2);

        var ls = run.Host.Get<levelSelection>("LevelSelection");
        Assert.Equal(SceneNames.Level(opened), ls.CurrentLevel);
        Assert.Equal(opened, run.Host.Prefs.GetInt(PrefKeys.Level1Select));
        Assert.True(run.Shown("Canvas/Play"));
        // the ring and the selection agree: only the opened level's slot wears it
        int first = mode == PrefKeys.ModeCargo ? 6 : 1;
        for (int n = first; n < first + 5; n++)
            Assert.Equal(n == opened, run.Shown($"Canvas/{panel}/Slot{n}/Ring"));
        Assert.Equal(0, run.Host.Prefs.GetInt(OwnPrefKeys.LevelsJustOpened));
    }

    [Theory]
    [InlineData(5, PrefKeys.ModePassenger, false)] // still locked: the mode's first level as always
    [InlineData(8, PrefKeys.ModePassenger, true)] // the other mode's level
    [InlineData(99, PrefKeys.ModePassenger, true)] // damaged
    public void A_note_for_a_level_not_open_on_the_shown_panel_leaves_the_first_level_selected(int note, string mode, bool open)
    {
        ClassWideState.Reset();
        var host = new HeadlessHost(new FileSceneSource(LevelRun.Root, GameComponents.CreateRegistry()));
        host.Prefs.SetString(PrefKeys.Mode, mode);
        host.Prefs.SetInt(OwnPrefKeys.LevelsJustOpened, note);
        if (open && PrefKeys.UnlockKeyOf(note) is { } key) host.Prefs.SetInt(key, 1);
        host.Load(SceneNames.LevelSelection);
        host.Frames(2);
        Assert.Equal("level1", host.Get<levelSelection>("LevelSelection").CurrentLevel);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Level1Select));
    }

    [Theory]
    [InlineData("level1", 2)]
    [InlineData("level4", 5)]
    [InlineData("level5", 0)]
    [InlineData("level9", 10)]
    [InlineData("level10", 0)]
    [InlineData("practice", 0)]
    public void A_completion_opens_what_the_unlock_table_opens(string scene, int opened) =>
        Assert.Equal(opened, LevelOpenedMark.OpenedBy(scene));
}
