namespace Railhorn.Game.Level;

/// <summary>Every preference key the game uses, spelled once.</summary>
public static class PrefKeys
{
    public const string Mode = "mode";
    public const string Level1Select = "Level1Select";
    public const string PassengerModeCompleted = "PassengerModeCompleted";
    public const string Level2 = "level2";
    public const string Level3 = "level3";
    public const string Level4 = "level4";
    public const string Level5 = "level5";
    public const string Level7 = "level7";
    public const string Level8 = "level8";
    public const string Level9 = "level9";
    public const string Level10 = "level10";
    public const string GameAdsValue = "gameAdsValue";
    public const string AdsValue = "adsValue";
    public const string CompleteAdsShow = "completeAdsShow";
    public const string FailedAdsShow = "FailedAdsShow";
    public const string PauseAdsShow = "pauseAdsShow";
    public const string RemoveAds = "removeads";
    public const string Score = "Score";
    public const string MusicStatus = "MusicStatus";
    public const string SoundStatus = "SoundStatus";

    /// <summary>Values of "mode".</summary>
    public const string ModePractice = "practice";
    public const string ModePassenger = "Passenger";
    public const string ModeCargo = "Cargo";

    /// <summary>Values of "MusicStatus" and "SoundStatus".</summary>
    public const string On = "ON";
    public const string Off = "OFF";

    /// <summary>The unlock key of a level number, or null for levels 1 and 6 (always open) and anything else.</summary>
    public static string? UnlockKeyOf(int level) => level switch
    {
        2 => Level2, 3 => Level3, 4 => Level4, 5 => Level5,
        7 => Level7, 8 => Level8, 9 => Level9, 10 => Level10,
        _ => null,
    };

    /// <summary>Advances a cycling counter: 0, 1, 2, 3 become 1, 2, 3, 0; any other value stays.</summary>
    public static int NextCounterValue(int value) => value is >= 0 and <= 3 ? (value + 1) % 4 : value;
}
