using Railhorn.Engine.Core;

namespace Railhorn.Game.Ads;

/// <summary>
/// The one way the game asks for ads. Callers reach it through <see cref="Instance"/> at each request and
/// never learn whether an ad appeared. Without a registered manager a request does nothing: callers use
/// <c>AdsManager.Instance?.ShowBannerAd()</c>.
/// </summary>
public class AdsManager : Behaviour
{
    private static AdsManager? _instance;

    /// <summary>The registered manager, or null before one has started (or after it was destroyed).</summary>
    public static AdsManager? Instance
    {
        get => Registered.Peek(_instance);
        internal set => _instance = value;
    }

    /// <summary>Every request received, in order, by operation name (for tests and the debug overlay).</summary>
    public List<string> Requests { get; } = new();

    public override void Start()
    {
        if (Instance != null && Instance != this)
        {
            // a second manager would start the networks again; it leaves at the end of this frame instead
            DestroyAtEndOfFrame(gameObject);
            return;
        }
        _instance = this;
        Engine.DontDestroyOnLoad(gameObject);
    }

    public void ShowBannerAd() => Requests.Add(nameof(ShowBannerAd));
    public void HideBanner() => Requests.Add(nameof(HideBanner));
    public void ShowRectBannerAd() => Requests.Add(nameof(ShowRectBannerAd));
    public void HideRectBanner() => Requests.Add(nameof(HideRectBanner));
    public void ShowInterstitialAd() => Requests.Add(nameof(ShowInterstitialAd));
    public void ShowRewardedVideoAd() => Requests.Add(nameof(ShowRewardedVideoAd));
    public void GrantReward() => Requests.Add(nameof(GrantReward));
}
