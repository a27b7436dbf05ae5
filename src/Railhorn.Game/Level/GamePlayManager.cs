/*
 * Moves a level scene between play, pause, complete and failed by swapping the play canvas for a
 * panel and setting the global time scale. Awake starts the clock, Start resets the flags, and
 * Update turns the back button into Pause or Resume. Timer calls LevelFailed when its countdown
 * runs out. Entering pause, complete or failed writes a preference, advances the shared ad counter
 * through AdsFunction, freezes time and then requests ads.
 */
using Railhorn.Engine.Core;
using Railhorn.Game.Ads;

namespace Railhorn.Game.Level;

/// <summary>
/// Runs one level scene: the description at the start, pause and resume, level complete (opening the next
/// level), level failed, the end panels' navigation, and the ad requests at those moments. Freezing is the
/// time scale: 0 while pause, complete or failed is up.
/// </summary>
public class GamePlayManager : Behaviour
{
    public GameObject? gamePlayCanvas;
    public GameObject? pauseDialog;
    public GameObject? levelCompletePanel;
    public GameObject? levelFailedPanel;
    public GameObject? levelDescriptionPanel;
    public int levelReward;
    public int objectsDropped;
    public bool isLevelComplete;
    public bool isLevelFailed;
    public bool ispause;
    public bool islevelDiscription;

    /// <summary>
    /// Pairs a finished scene with the preference key set to 1 for it, so finishing level3 writes
    /// level4. level5 and level10 have no entry and open nothing.
    /// </summary>
    private static readonly (string scene, string key)[] UnlockTable =
    {
        ("level1", PrefKeys.Level2), ("level2", PrefKeys.Level3), ("level3", PrefKeys.Level4), ("level4", PrefKeys.Level5),
        ("level6", PrefKeys.Level7), ("level7", PrefKeys.Level8), ("level8", PrefKeys.Level9), ("level9", PrefKeys.Level10),
    };

    public override void Awake()
    {
        Engine.Platform.KeepScreenOn = true;
        // Reload leaves the scale at the 0 a panel set, so the starting scene has to set time
        // running again.
        Time.TimeScale = 1f;
    }

    public override void Start()
    {
        isLevelComplete = false;
        isLevelFailed = false;
        ispause = false;
        islevelDiscription = true;
        AdsManager.Instance?.ShowBannerAd();
        AdsManager.Instance?.HideRectBanner();
    }

    public override void Update()
    {
        if (!Input.BackPressed) return;
        if (ispause) Resume();
        else Pause();
    }

    public void Pause()
    {
        // Pausing needs a running clock: once complete or failed has set the scale to 0, the back
        // button changes nothing here.
        if (Time.TimeScale != 1f) return;
        gamePlayCanvas!.SetActive(false);
        pauseDialog!.SetActive(true);
        ispause = true;
        Engine.Audio.MasterVolume = 0f;
        Prefs.SetInt(PrefKeys.PauseAdsShow, 0);
        AdsFunction();
        Time.TimeScale = 0f;
        AdsManager.Instance?.ShowInterstitialAd();
        AdsManager.Instance?.ShowRectBannerAd();
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        gamePlayCanvas!.SetActive(true);
        pauseDialog!.SetActive(false);
        ispause = false;
        Engine.Audio.MasterVolume = 1f;
        AdsManager.Instance?.HideRectBanner();
    }

    public void LevelComplete()
    {
        isLevelComplete = true;
        gamePlayCanvas!.SetActive(false);
        levelCompletePanel!.SetActive(true);
        Engine.Audio.MasterVolume = 0f;
        var scene = Scenes.ActiveScene.name;
        foreach (var (name, key) in UnlockTable)
        {
            if (scene != name) continue;
            Prefs.SetInt(key, 1);
            break;
        }
        Prefs.SetInt(PrefKeys.CompleteAdsShow, 0);
        AdsFunction();
        Time.TimeScale = 0f;
        AdsManager.Instance?.ShowInterstitialAd();
        AdsManager.Instance?.ShowRectBannerAd();
    }

    public void LevelFailed()
    {
        gamePlayCanvas!.SetActive(false);
        levelFailedPanel!.SetActive(true);
        // Timer repeats this call on every frame with no time left, so the flag lets only the
        // first one advance the ad counter.
        if (!isLevelFailed)
        {
            isLevelFailed = true;
            Prefs.SetInt(PrefKeys.FailedAdsShow, 0);
            AdsFunction();
        }
        Time.TimeScale = 0f;
        AdsManager.Instance?.ShowInterstitialAd();
        AdsManager.Instance?.ShowRectBannerAd();
    }

    public void AdsFunction()
    {
        int value = Prefs.GetInt(PrefKeys.GameAdsValue);
        if (value is >= 0 and <= 3) Log.Info("temp is" + value);
        // A stored 2 becomes 3 and 3 wraps to 0, while a value outside that range, such as 7, is
        // written back unchanged.
        Prefs.SetInt(PrefKeys.GameAdsValue, PrefKeys.NextCounterValue(value));
    }

    public void Home() => Scenes.LoadScene(SceneNames.MainMenu);

    public void Reload()
    {
        // Lifts the mute from Pause or LevelComplete, because Awake and Start do not touch the
        // volume.
        Engine.Audio.MasterVolume = 1f;
        Scenes.LoadScene(Scenes.ActiveScene.buildIndex);
    }

    public void PlayNextLevel() => Scenes.LoadScene(SceneNames.LevelSelection);

    public void levelDescriptionOK()
    {
        Time.TimeScale = 1f;
        gamePlayCanvas!.SetActive(true);
        levelDescriptionPanel!.SetActive(false);
        islevelDiscription = false;
    }
}
