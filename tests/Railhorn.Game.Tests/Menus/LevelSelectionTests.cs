/*
 * Checks the level selection screen: which panel a stored mode opens, how locked and open slots
 * behave, and how Play and Back leave the scene. Each test loads the scene through Selection with
 * chosen preferences, then clicks named objects or calls the levelSelection component directly.
 * The results are read from object visibility, sprites, the ad request list and the preferences,
 * where Level1Select holds the number of the selected level. A level opens through its own unlock
 * key, so tests that need an open level store 1 under it first.
 */
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;
using Railhorn.Engine.UI;
using Railhorn.Game.Level;
using Railhorn.Game.Menus;

namespace Railhorn.Game.Tests.Menus;

public class LevelSelectionTests
{
    /// <summary>
    /// Starts the scene with the mode stored; more runs after that, so it can add unlock keys or
    /// replace the mode.
    /// </summary>
    private static HeadlessHost Selection(string mode, Action<PreferencesStore>? more = null) => MenuFixtures.Start(SceneNames.LevelSelection, p =>
    {
        p.SetString(PrefKeys.Mode, mode);
        more?.Invoke(p);
    });

    private static bool Shown(HeadlessHost host, string name) => host.Find(name).activeInHierarchy;
    /// <summary>
    /// Gives null while the preview image has no sprite.
    /// </summary>
    private static string? Preview(HeadlessHost host) => host.Get<Image>("LevelView").sprite?.Name;

    [Theory]
    [InlineData(PrefKeys.ModePassenger, "PassengerPanel", "CargoPanel", "level1", 1, "passenger level active")]
    [InlineData(PrefKeys.ModeCargo, "CargoPanel", "PassengerPanel", "level6", 6, "cargo level active")]
    public void The_mode_picks_the_panel_and_its_first_level_is_selected(string mode, string shown, string hidden, string level, int number, string line)
    {
        var host = Selection(mode);
        var ls = host.Get<levelSelection>("LevelSelection");
        Assert.True(Shown(host, shown));
        Assert.False(Shown(host, hidden));
        Assert.Equal(level, ls.CurrentLevel);
        // Nothing has been clicked yet: opening the panel already stores its first level, 1 or 6.
        Assert.Equal(number, host.Prefs.GetInt(PrefKeys.Level1Select));
        Assert.True(Shown(host, "Play"));
        Assert.True(host.LogContains(line));
        Assert.Same(ls, levelSelection.Instance);
        Assert.Equal(1f, host.Runtime.Audio.MasterVolume);
        Assert.Equal(new[] { "HideRectBanner" }, MenuFixtures.AdsOf(host).Requests);
        // the slot buttons are the shown panel's
        Assert.Same(host.Find(mode == PrefKeys.ModeCargo ? "Slot6" : "Slot1").GetComponent<Button>(), ls.level1);
    }

    [Fact]
    public void No_stored_mode_shows_no_panel_and_keeps_the_scene_value()
    {
        var host = Selection("");
        Assert.False(Shown(host, "PassengerPanel") || Shown(host, "CargoPanel"));
        // With no panel chosen nothing is selected, so the name set in the scene stays.
        Assert.Equal("level1", host.Get<levelSelection>("LevelSelection").CurrentLevel);
    }

    [Fact]
    public void A_locked_level_hides_play_shows_its_marker_and_preview_and_is_still_stored()
    {
        var host = Selection(PrefKeys.ModePassenger);
        // No unlock key was stored for level 3, so it is locked.
        host.Click("Slot3");
        Assert.False(Shown(host, "Play"));
        Assert.True(Shown(host, "Lock3"));
        Assert.Equal("locked3", Preview(host));
        // The number is stored even though the level cannot be played, so Level1Select alone does
        // not prove that a level is open.
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.Level1Select));
        Assert.Equal("level3", host.Get<levelSelection>("LevelSelection").CurrentLevel);
    }

    [Fact]
    public void An_open_level_after_a_locked_one_brings_play_back_but_keeps_the_locked_preview()
    {
        var host = Selection(PrefKeys.ModePassenger, p => p.SetInt(PrefKeys.Level2, 1));
        host.Click("Slot3");
        host.Click("Slot2");
        Assert.True(Shown(host, "Play"));
        Assert.False(Shown(host, "Lock2"));
        // Selecting an open level leaves the preview sprite as it was, so the picture of the
        // locked slot 3 stays while the stored number moves on to 2.
        Assert.Equal("locked3", Preview(host));
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.Level1Select));
    }

    [Theory]
    [InlineData("Slot7", "locked2")]
    [InlineData("Slot8", "locked3")]
    [InlineData("Slot10", "locked5")]
    public void Cargo_levels_use_the_locked_picture_of_their_slot(string slot, string picture)
    {
        // Cargo slots share the passenger pictures by position in the panel, which is the level
        // number less 5: Slot7 shows locked2 and Slot10 shows locked5.
        var host = Selection(PrefKeys.ModeCargo);
        host.Click(slot);
        Assert.Equal(picture, Preview(host));
        // slot[4..] cuts off the word Slot, so Slot10 gives Lock10.
        Assert.True(Shown(host, "Lock" + slot[4..]));
    }

    [Fact]
    public void An_unlock_key_other_than_1_counts_as_locked()
    {
        // The key is compared with exactly 1, not tested for being above zero, so 2 leaves the
        // level closed.
        var host = Selection(PrefKeys.ModePassenger, p => p.SetInt(PrefKeys.Level4, 2));
        host.Click("Slot4");
        Assert.False(Shown(host, "Play"));
    }

    [Fact]
    public void Every_selection_resets_the_slot_pictures()
    {
        var host = Selection(PrefKeys.ModePassenger);
        var ls = host.Get<levelSelection>("LevelSelection");
        // Gives slot 2 the selected picture so that the next selection has something to undo.
        ls.level2!.image!.sprite = ls.selected;
        host.Click("Slot1");
        // Slot 1 is back on its plain picture too, although it was the one just clicked.
        Assert.Equal(new[] { "slot1", "slot2", "slot3", "slot4", "slot5" },
            new[] { ls.level1, ls.level2, ls.level3, ls.level4, ls.level5 }.Select(b => b!.image!.sprite!.Name));
    }

    [Fact]
    public void A_name_that_is_no_level_only_replaces_the_current_level()
    {
        var host = Selection(PrefKeys.ModePassenger);
        var ls = host.Get<levelSelection>("LevelSelection");
        host.Click("Slot3");
        // The name matches no level, so the stored number, the lock marker and the hidden Play
        // button all remain from the click on Slot3.
        ls.SelectScene("level11");
        Assert.Equal("level11", ls.CurrentLevel);
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.Level1Select));
        Assert.True(Shown(host, "Lock3"));
        Assert.False(Shown(host, "Play"));
    }

    [Fact]
    public void Play_shows_the_loading_dialog_fills_its_bar_and_loads_the_level_four_seconds_later_without_ads()
    {
        var host = Selection(PrefKeys.ModePassenger, p => p.SetInt(PrefKeys.Level2, 1));
        var ads = MenuFixtures.AdsOf(host);
        // Drops the HideRectBanner request made when the scene started, so that the check below
        // sees only what Play causes.
        ads.Requests.Clear();
        host.Click("Slot2");
        host.Click("Play");
        Assert.False(Shown(host, "PassengerPanel") || Shown(host, "CargoPanel"));
        Assert.True(Shown(host, "LoadingDialogue"));
        var bar = host.Get<Image>("LoadingBar");
        Assert.InRange(bar.fillAmount, 0f, 0.01f);

        host.Seconds(2f);
        // The bar fills evenly over 4 seconds: about 0.5 after 2 seconds and 0.975 after 3.9.
        Assert.InRange(bar.fillAmount, 0.49f, 0.52f);
        Assert.True(host.Get<levelSelection>("LevelSelection").oneTime);
        host.Seconds(1.9f);
        // At 3.9 seconds the selection scene must still be active; the further 0.2 seconds carry
        // the time past 4 and load the level.
        Assert.Equal(SceneNames.LevelSelection, host.SceneName);
        Assert.InRange(bar.fillAmount, 0.97f, 1f);
        Assert.Empty(ads.Requests);
        host.Seconds(0.2f);
        Assert.Equal("level2", host.SceneName);
    }

    [Fact]
    public void Back_names_mode_selection_in_lower_case_and_reaches_it()
    {
        var host = Selection(PrefKeys.ModePassenger);
        host.Click("Back");
        host.Frames();
        Assert.Equal(SceneNames.Modes, host.SceneName);
    }

    [Fact]
    public void Panel_switches_leave_mode_selection_and_slots_alone()
    {
        var host = Selection(PrefKeys.ModePassenger);
        var ls = host.Get<levelSelection>("LevelSelection");
        // Kept to show that switching panels this way does not bind the level fields to the other
        // panel's buttons, unlike starting in cargo mode.
        var slot1 = ls.level1;
        ls.NextLevelTwo();
        Assert.True(Shown(host, "CargoPanel"));
        Assert.False(Shown(host, "PassengerPanel"));
        ls.BackToLevelOne();
        Assert.True(Shown(host, "PassengerPanel"));
        Assert.False(Shown(host, "CargoPanel"));
        Assert.Equal("level1", ls.CurrentLevel);
        Assert.Same(slot1, ls.level1);
        // The stored mode stays passenger even after the cargo panel was shown.
        Assert.Equal(PrefKeys.ModePassenger, host.Prefs.GetString(PrefKeys.Mode));
    }
}
