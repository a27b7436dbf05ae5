namespace Railhorn.Game.Level;

/// <summary>Every scene name the game loads, spelled once.</summary>
public static class SceneNames
{
    public const string Splash = "splash";
    public const string MainMenu = "MainMenu";
    public const string Modes = "Modes";
    /// <summary>Level selection's back button names mode selection in lower case; the loader matches it to "Modes".</summary>
    public const string ModesLower = "modes";
    public const string LevelSelection = "levelSelection";
    public const string Practice = "practice";
    public const string AdTest = "adtest";

    /// <summary>"level1" to "level10".</summary>
    public static string Level(int number) => "level" + number;

    /// <summary>The level number of "level1" to "level10", else 0.</summary>
    public static int LevelNumber(string sceneName)
    {
        if (!sceneName.StartsWith("level", StringComparison.Ordinal)) return 0;
        var digits = sceneName.AsSpan(5);
        if (digits.Length is 0 or > 2 || digits[0] == '0') return 0;
        return int.TryParse(digits, System.Globalization.NumberStyles.None, null, out var n) && n is >= 1 and <= 10 ? n : 0;
    }
}
