using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Game.Level;

namespace Railhorn.Game.Ads;

/// <summary>
/// The ad test scene's own buttons: they ask the registered manager (which may have come from an earlier
/// scene) for each kind of ad, and a status line shows what has loaded and the score.
/// </summary>
public class AdTestButtons : Behaviour
{
    public Text? statusText;

    public override void Update()
    {
        var m = AdsManager.Instance;
        statusText!.text = m == null ? "No ad manager" :
            $"banner {State(m.IsBannerLoaded)}   rectangle {State(m.IsRectBannerLoaded)}   " +
            $"interstitial {State(m.IsInterstitialLoaded)}   rewarded {State(m.IsRewardedVideoLoaded)}   " +
            $"fallback {State(m.IsPlacementReady)}   score {Prefs.GetInt(PrefKeys.Score)}";
    }

    private static string State(bool ready) => ready ? "ready" : "waiting";

    public void ShowRewardedVideoAd() => AdsManager.Instance?.ShowRewardedVideoAd();
    public void ShowInterstitialAd() => AdsManager.Instance?.ShowInterstitialAd();
    public void ShowBannerAd() => AdsManager.Instance?.ShowBannerAd();
    public void HideBanner() => AdsManager.Instance?.HideBanner();
    public void ShowRectBannerAd() => AdsManager.Instance?.ShowRectBannerAd();
    public void HideRectBanner() => AdsManager.Instance?.HideRectBanner();
    public void MainMenu() => Scenes.LoadScene(SceneNames.MainMenu);
}
