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

    /// <summary>Writes "Level1Select" and "mode" for a level scene and returns its number; any other scene writes nothing and gives 0.</summary>
    public static int AsIfPicked(PreferencesStore prefs, string sceneName)
    {
        int level = SceneNames.LevelNumber(sceneName);
        if (level == 0) return 0;
        prefs.SetInt(PrefKeys.Level1Select, level);
        prefs.SetString(PrefKeys.Mode, level <= LastPassengerLevel ? PrefKeys.ModePassenger : PrefKeys.ModeCargo);
        return level;
    }
}
