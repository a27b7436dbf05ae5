using Railhorn.Engine.Core;
using Railhorn.Game.Ads;
using Railhorn.Game.Level;
using Railhorn.Game.Platform.Share;

namespace Railhorn.Game.Menus;

/// <summary>
/// The main menu: on to mode selection, settings, sharing, store and privacy pages, and the exit dialog,
/// which the back key opens and closes. The back key silences the game while the dialog is up; the exit
/// button does not, but asks for an interstitial and the medium rectangle instead.
/// </summary>
public class menuManager : Behaviour
{
    public GameObject? closeDialog;
    public GameObject? settingDialog;
    public GameObject? menupanel;
    public bool isQuit;
    public bool isSetting;

    public string MoreGamesUrl = "";
    public string MoreUrl = "";
    public string RateUsUrl = "";
    public string PrivacyUrl = "";
    public string ShareTitle = "";
    public string ShareUrl = "";

    public override void Awake()
    {
        // a level left through its home button may have frozen time and silenced the game
        Engine.Platform.KeepScreenOn = true;
        Time.TimeScale = 1f;
        Engine.Audio.MasterVolume = 1f;
        ShareBridge.Attach(Engine);
    }

    public override void Start()
    {
        isQuit = false;
        isSetting = false;
        AdsManager.Instance?.ShowBannerAd();
        AdsManager.Instance?.HideRectBanner();
    }

    public override void Update()
    {
        if (!Input.BackPressed) return;
        if (!isQuit)
        {
            closeDialog!.SetActive(true);
            menupanel!.SetActive(false);
            isQuit = true;
            Engine.Audio.MasterVolume = 0f;
            Prefs.SetInt(PrefKeys.AdsValue, PrefKeys.NextCounterValue(Prefs.GetInt(PrefKeys.AdsValue)));
        }
        else if (Scenes.ActiveScene.name == SceneNames.MainMenu)
        {
            closeDialog!.SetActive(false);
            menupanel!.SetActive(true);
            isQuit = false;
            Engine.Audio.MasterVolume = 1f;
        }
    }

    public void Exit()
    {
        closeDialog!.SetActive(true);
        menupanel!.SetActive(false);
        isQuit = true;
        AdsManager.Instance?.ShowInterstitialAd();
        AdsManager.Instance?.ShowRectBannerAd();
    }

    public void Yes()
    {
        // the process may end right after this frame: make sure the progress is on disk first
        Prefs.Flush();
        Engine.Platform.Quit(0);
    }

    public void No()
    {
        isQuit = false;
        closeDialog!.SetActive(false);
        menupanel!.SetActive(true);
        Engine.Audio.MasterVolume = 1f;
        AdsManager.Instance?.HideRectBanner();
    }

    public void Play() => Scenes.LoadScene(SceneNames.Modes);

    public void Setting()
    {
        isSetting = true;
        settingDialog!.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void SettingBack()
    {
        isSetting = false;
        settingDialog!.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void MoreGames() => Engine.Platform.OpenUrl(MoreGamesUrl);
    public void More() => Engine.Platform.OpenUrl(MoreUrl);
    public void RateUs() => Engine.Platform.OpenUrl(RateUsUrl);
    public void Privacy() => Engine.Platform.OpenUrl(PrivacyUrl);

    public void Share() => SocialNetworks.ShareURL(ShareTitle, ShareUrl);
}
