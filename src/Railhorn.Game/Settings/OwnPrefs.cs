using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;

namespace Railhorn.Game.Settings;

/// <summary>Reads keys of our own with a default and a range: a bad stored value falls back with one log line.</summary>
public static class OwnPrefs
{
    /// <summary>The stored int, or <paramref name="fallback"/> when absent, not an int, or outside min..max.</summary>
    public static int ReadInt(PreferencesStore prefs, Log log, string key, int fallback, int min, int max)
    {
        if (!prefs.HasKey(key)) return fallback;
        if (!prefs.Ints.TryGetValue(key, out var value))
        {
            log.Warning("prefs: " + key + " is not a number; using " + fallback);
            return fallback;
        }
        if (value < min || value > max)
        {
            log.Warning("prefs: " + key + " = " + value + " is outside " + min + ".." + max + "; using " + fallback);
            return fallback;
        }
        return value;
    }

    /// <summary>The stored string when it is one of <paramref name="allowed"/>, else <paramref name="fallback"/>.</summary>
    public static string ReadChoice(PreferencesStore prefs, Log log, string key, string fallback, params string[] allowed)
    {
        if (!prefs.HasKey(key)) return fallback;
        if (prefs.Strings.TryGetValue(key, out var value) && Array.IndexOf(allowed, value) >= 0) return value;
        log.Warning("prefs: " + key + " has an unknown value; using " + fallback);
        return fallback;
    }
}
