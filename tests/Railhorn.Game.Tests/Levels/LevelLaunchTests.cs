/*
 * Calls LevelLaunch.AsIfPicked on a fresh in-memory store and checks both its return value and the
 * preferences it leaves behind, for level scenes and for other names.
 */
using Railhorn.Engine.Storage;
using Railhorn.Game.Level;

namespace Railhorn.Game.Tests.Levels;

public class LevelLaunchTests
{
    /// <summary>
    /// Levels 5 and 6 sit either side of the change from passenger to cargo, and level10 fails if
    /// only one digit is read.
    /// </summary>
    [Theory]
    [InlineData("level1", 1, PrefKeys.ModePassenger)]
    [InlineData("level5", 5, PrefKeys.ModePassenger)]
    [InlineData("level6", 6, PrefKeys.ModeCargo)]
    [InlineData("level10", 10, PrefKeys.ModeCargo)]
    public void A_level_opened_directly_is_written_as_level_selection_writes_it(string scene, int level, string mode)
    {
        var prefs = PreferencesStore.InMemory();
        Assert.Equal(level, LevelLaunch.AsIfPicked(prefs, scene));
        Assert.Equal(level, prefs.GetInt(PrefKeys.Level1Select));
        Assert.Equal(mode, prefs.GetString(PrefKeys.Mode));
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("practice")]
    [InlineData("level11")]
    public void Any_other_scene_leaves_the_choices_as_they_were(string scene)
    {
        var prefs = PreferencesStore.InMemory();
        // Set beforehand so that overwriting or clearing the mode would show; the level key stays
        // unset, so any write to it shows too.
        prefs.SetString(PrefKeys.Mode, PrefKeys.ModeCargo);
        Assert.Equal(0, LevelLaunch.AsIfPicked(prefs, scene));
        Assert.False(prefs.HasKey(PrefKeys.Level1Select));
        Assert.Equal(PrefKeys.ModeCargo, prefs.GetString(PrefKeys.Mode));
    }
}
