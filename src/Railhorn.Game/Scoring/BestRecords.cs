using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;
using Railhorn.Game.Settings;

namespace Railhorn.Game.Scoring;

/// <summary>
/// The best medal and the most time left per level, kept under keys of our own. A key is written only when a
/// run beats what it holds, so a repeated or worse run writes nothing.
/// </summary>
public static class BestRecords
{
    public static Medal BestMedal(PreferencesStore prefs, Log log, string scene) =>
        (Medal)OwnPrefs.ReadInt(prefs, log, OwnPrefKeys.BestMedal(scene), 0, 0, (int)Medal.Gold);

    /// <summary>Hundredths of a second; 0 when no run has been completed.</summary>
    public static int BestTimeLeft(PreferencesStore prefs, Log log, string scene) =>
        OwnPrefs.ReadInt(prefs, log, OwnPrefKeys.BestTimeLeft(scene), 0, 0, OwnPrefKeys.MaxTimeLeft);

    /// <summary>Records a completed run; says which of the two bests it beat.</summary>
    public static (bool medal, bool time) Record(PreferencesStore prefs, Log log, string scene, Medal medal, float timeLeft)
    {
        int hundredths = Math.Clamp((int)MathF.Floor(timeLeft * 100f), 0, OwnPrefKeys.MaxTimeLeft);
        bool newMedal = medal > BestMedal(prefs, log, scene) || medal == Medal.None && !prefs.HasKey(OwnPrefKeys.BestMedal(scene));
        bool newTime = hundredths > BestTimeLeft(prefs, log, scene) || !prefs.HasKey(OwnPrefKeys.BestTimeLeft(scene));
        if (newMedal) prefs.SetInt(OwnPrefKeys.BestMedal(scene), (int)medal);
        if (newTime) prefs.SetInt(OwnPrefKeys.BestTimeLeft(scene), hundredths);
        return (newMedal && medal > Medal.None, newTime);
    }
}
