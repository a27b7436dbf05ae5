using Railhorn.Engine.Storage;

namespace Railhorn.Game.Level;

/// <summary>
/// A level opened straight from the command line runs as if it had been picked in level selection: the
/// selected level and the mode key its per-level actions, so they are written as the menus would.
/// </summary>
public static class LevelLaunch
{
    /// <summary>The last level of passenger mode; the levels after it are cargo levels.</summary>
    public const int LastPassengerLevel = 5;

    /// <summary>
    /// Writes "Level1Select" and "mode" for a level scene and returns its number. Level selection opened
    /// straight shows the stored mode's panel, so with no passenger or cargo choice stored it is given passenger,
    /// as the mode screen would; any other scene writes nothing. Gives 0 for every scene but a level.
    /// </summary>
    public static int AsIfPicked(PreferencesStore prefs, string sceneName)
    {
        if (sceneName == SceneNames.LevelSelection)
        {
            var mode = prefs.GetString(PrefKeys.Mode);
            if (mode != PrefKeys.ModePassenger && mode != PrefKeys.ModeCargo) prefs.SetString(PrefKeys.Mode, PrefKeys.ModePassenger);
            return 0;
        }
        int level = SceneNames.LevelNumber(sceneName);
        if (level == 0) return 0;
        prefs.SetInt(PrefKeys.Level1Select, level);
        prefs.SetString(PrefKeys.Mode, level <= LastPassengerLevel ? PrefKeys.ModePassenger : PrefKeys.ModeCargo);
        return level;
    }
}
