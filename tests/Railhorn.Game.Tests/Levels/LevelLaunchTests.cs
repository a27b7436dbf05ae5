/*
 * Checks what LevelLaunch.AsIfPicked leaves in the preferences when a scene is opened directly: a
 * level scene stores its number and mode and returns the number, while other scenes return 0 and
 * store no level. Every case starts from a new in-memory store.
 */
using Railhorn.Engine.Storage;
using Railhorn.Game.Level;

namespace Railhorn.Game.Tests.Levels;

public class LevelLaunchTests
{
    [Theory]
    [InlineData("level1", 1, PrefKeys.ModePassenger)]
    [InlineData("level5", 5, PrefKeys.ModePassenger)]
    [InlineData("level6", 6, PrefKeys.ModeCargo)]
    [InlineData("level10", 10, PrefKeys.ModeCargo)]
    public void A_level_opened_directly_is_written_as_level_selection_writes_it(string scene, int level, string mode)
    {
        var prefs = PreferencesStore.InMemory();
        Assert.Equal(level, LevelLaunch.AsIfPicked(prefs, scene));
        // Despite its name the key holds the number of whichever level was picked, so level10
        // stores 10.
        Assert.Equal(level, prefs.GetInt(PrefKeys.Level1Select));
        Assert.Equal(mode, prefs.GetString(PrefKeys.Mode));
    }

    /// <summary>
    /// "level11" is shaped like a level name, so matching on the prefix alone would fail here.
    /// </summary>
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("practice")]
    [InlineData("level11")]
    public void Any_other_scene_leaves_the_choices_as_they_were(string scene)
    {
        var prefs = PreferencesStore.InMemory();
        // Cargo is stored first so that a reset to passenger would show.
        prefs.SetString(PrefKeys.Mode, PrefKeys.ModeCargo);
        Assert.Equal(0, LevelLaunch.AsIfPicked(prefs, scene));
        Assert.False(prefs.HasKey(PrefKeys.Level1Select));
        Assert.Equal(PrefKeys.ModeCargo, prefs.GetString(PrefKeys.Mode));
    }

    [Theory]
    [InlineData(null, PrefKeys.ModePassenger)]
    [InlineData("practice", PrefKeys.ModePassenger)]
    [InlineData(PrefKeys.ModeCargo, PrefKeys.ModeCargo)]
    [InlineData(PrefKeys.ModePassenger, PrefKeys.ModePassenger)]
    public void Level_selection_opened_directly_has_a_panel_to_show(string? stored, string expected)
    {
        var prefs = PreferencesStore.InMemory();
        // With null the key stays unset; "practice" has no panel, so both must end as passenger.
        if (stored != null) prefs.SetString(PrefKeys.Mode, stored);
        Assert.Equal(0, LevelLaunch.AsIfPicked(prefs, SceneNames.LevelSelection));
        Assert.Equal(expected, prefs.GetString(PrefKeys.Mode));
        Assert.False(prefs.HasKey(PrefKeys.Level1Select));
    }
}
