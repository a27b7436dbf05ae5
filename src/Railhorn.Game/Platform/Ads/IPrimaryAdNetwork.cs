namespace Railhorn.Game.Platform.Ads;

/// <summary>
/// The primary ad network: banners, interstitials and rewarded ads by ad-unit id. Every event and callback is
/// delivered on the game's main thread, between frames.
/// </summary>
public interface IPrimaryAdNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> runs once it is ready. Loads may be asked for before that.</summary>
    void Initialize(Action onComplete);

    IAdBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);
    IAdInterstitial CreateInterstitial(string adUnitId);
    IAdRewarded CreateRewardedAd(string adUnitId);
}
