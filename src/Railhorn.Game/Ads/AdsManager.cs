/*
 * Serves the game's ad requests from a primary network, with a placement network as the fallback
 * for interstitials. Start registers one manager, creates the four primary ad objects and begins
 * loading them. Load events then set a flag per ad, and the Show methods read these flags, so a
 * request made too early is dropped, not queued. Interstitials and rewarded videos are requested
 * anew after they close or fail to load. The stored RemoveAds value holds back banners and
 * interstitials, but not rewarded videos.
 */
using System.Globalization;
using Railhorn.Engine.Core;
using Railhorn.Game.Level;
using Railhorn.Game.Platform.Ads;

namespace Railhorn.Game.Ads;

/// <summary>
/// The one way the game asks for ads. Callers reach it through <see cref="Instance"/> at each request and
/// never learn whether an ad appeared. Without a registered manager a request does nothing: callers use
/// <c>AdsManager.Instance?.ShowBannerAd()</c>. The manager's object survives scene loads, so its banners and
/// ad objects live for the whole run. Network events arrive on the main thread between frames.
/// </summary>
public class AdsManager : Behaviour, IPlacementAdListener
{
    private static AdsManager? _instance;
    // the networks' start-up reports back to nothing; one shared callback, not one per start
    private static readonly Action InitCallback = static () => { };

    /// <summary>The registered manager, or null before one has started (or after it was destroyed).</summary>
    public static AdsManager? Instance
    {
        // Reads go through Registered.Peek, so use this property and not the field when testing
        // for a live manager.
        get => Registered.Peek(_instance);
        internal set => _instance = value;
    }

    /// <summary>
    /// Read once in Start, where it replaces the primary network's unit ids and is passed to the
    /// placement network; setting it later has no effect on ads already requested.
    /// </summary>
    public bool isShowTestAds;

    /// <summary>
    /// Written by the load events below and read by the Show methods; true means the current ad
    /// object has reported a load.
    /// </summary>
    private bool isVelmoBannerLoaded;
    private bool isVelmoRectBannerLoaded;
    private bool isVelmoInterstitialLoaded;
    private bool isVelmoRewardedVideoLoaded;

    public string _VelmoBannerID = "";
    public IAdBannerView? _VelmoBannerView;
    public string _VelmoRectBannerID = "";
    public IAdBannerView? _VelmoRectBannerView;
    public string _VelmoInterstitialID = "";
    public IAdInterstitial? _VelmoInterstitialView;
    public string _VelmoRewardedVideoID = "";
    public IAdRewarded? _VelmoeRewardedVideo;
    public string _NimbraAppID = "";
    public string _NimbraInterstitialID = "";
    public string _NimbraRewardedVideoID = "";

    // set by the start-up of the registered manager; a manager that never started (detached, or a
    // duplicate on its way out) records requests and serves none
    private AdNetworks? _networks;

    /// <summary>
    /// Every request received, in order, by operation name (for tests and the debug overlay). Only the newest
    /// requests are kept: a level that has run out of time asks on every frame.
    /// </summary>
    public List<string> Requests { get; } = new();

    private const int RequestsKept = 10_000;

    internal bool IsBannerLoaded => isVelmoBannerLoaded;
    internal bool IsRectBannerLoaded => isVelmoRectBannerLoaded;
    internal bool IsInterstitialLoaded => isVelmoInterstitialLoaded;
    internal bool IsRewardedVideoLoaded => isVelmoRewardedVideoLoaded;
    /// <summary>
    /// Asked of the network at each read, unlike the flags above, and false until Start has set the
    /// networks.
    /// </summary>
    internal bool IsPlacementReady => _networks?.Placement.IsReady() ?? false;

    /// <summary>
    /// Only for code that runs after Start has set _networks; public entry points test the field
    /// for null first.
    /// </summary>
    private AdNetworks Networks => _networks!;

    public override void Start()
    {
        // A duplicate returns before _networks is set, so until it is destroyed its requests are
        // recorded but show nothing.
        if (Instance == null) _instance = this;
        else if (Instance != this)
        {
            // a second manager would start the networks again and listen twice, granting each reward twice
            DestroyAtEndOfFrame(gameObject);
            return;
        }
        Engine.DontDestroyOnLoad(gameObject);
        _networks = AdNetworks.For(Engine);

        // Must come before the Request calls below, which pass these ids to the network. Both
        // banners share one test unit and differ only in size and position.
        if (isShowTestAds)
        {
            _VelmoRectBannerID = AdTestUnits.PrimaryBanner;
            _VelmoBannerID = AdTestUnits.PrimaryBanner;
            _VelmoInterstitialID = AdTestUnits.PrimaryInterstitial;
            _VelmoRewardedVideoID = AdTestUnits.PrimaryRewarded;
        }

        // Cleared before any load is requested, so that a load event can't be overwritten by this
        // reset.
        isVelmoBannerLoaded = false;
        isVelmoRectBannerLoaded = false;
        isVelmoInterstitialLoaded = false;
        isVelmoRewardedVideoLoaded = false;

        Networks.Primary.Initialize(InitCallback);

        // Listens before initializing, so that no event raised during initialization is missed.
        Networks.Placement.AddListener(this);
        Networks.Placement.Initialize(_NimbraAppID, isShowTestAds);

        RequestVelmoeBanner();
        RequestVelmoRectBanner();
        RequestVelmoInterstitial();
        RequestVelmoRewardedVideo();

        // Writes the default only when the key is absent, so a stored choice survives later runs;
        // 0 means ads are shown.
        if (!Prefs.HasKey(PrefKeys.RemoveAds)) Prefs.SetInt(PrefKeys.RemoveAds, 0);
    }

    // ---- requests

    public void ShowBannerAd()
    {
        // Recorded before any check, so the list also holds requests that end up showing nothing.
        Record(nameof(ShowBannerAd));
        if (_networks == null) return;
        if (Prefs.GetInt(PrefKeys.RemoveAds) == 0 && isVelmoBannerLoaded) ShowVelmoeBanner();
    }

    public void ShowRectBannerAd()
    {
        Record(nameof(ShowRectBannerAd));
        if (_networks == null) return;
        if (Prefs.GetInt(PrefKeys.RemoveAds) == 0 && isVelmoRectBannerLoaded) ShowVelmoeRectBanner();
    }

    /// <summary>
    /// Hiding depends on neither RemoveAds nor the loaded flag, so a banner can be taken down in
    /// any state once the manager has started.
    /// </summary>
    public void HideBanner()
    {
        Record(nameof(HideBanner));
        if (_networks == null) return;
        HideVelmoBanner();
    }

    public void HideRectBanner()
    {
        Record(nameof(HideRectBanner));
        if (_networks == null) return;
        HideVelmoRectBanner();
    }

    public void ShowInterstitialAd()
    {
        Record(nameof(ShowInterstitialAd));
        if (_networks == null) return;
        if (Prefs.GetInt(PrefKeys.RemoveAds) != 0) return;
        // The primary network goes first and the placement network is asked only when no primary
        // interstitial is loaded. If neither is ready, the request ends here.
        if (isVelmoInterstitialLoaded) ShowVelmoInterstitial();
        else if (Networks.Placement.IsReady()) Networks.Placement.Show();
    }

    public void ShowRewardedVideoAd()
    {
        Record(nameof(ShowRewardedVideoAd));
        if (_networks == null) return;
        // RemoveAds is not consulted, so a player who has turned ads off can still watch a
        // rewarded video.
        if (isVelmoRewardedVideoLoaded) ShowKorviRewardedVideo();
    }

    public void GrantReward()
    {
        Record(nameof(GrantReward));
        if (_networks == null) return;
        // Adds 200 to the stored score, so 350 becomes 550.
        Prefs.SetInt(PrefKeys.Score, Prefs.GetInt(PrefKeys.Score) + 200);
    }

    private void Record(string request)
    {
        // Drops the older half in one go, so that the costly shift of the list is rare: at 10,000
        // entries 5,000 go, and the new one makes 5,001.
        if (Requests.Count >= RequestsKept) Requests.RemoveRange(0, RequestsKept / 2);
        Requests.Add(request);
    }

    // ---- placement network listener

    public void OnNimbraAdsReady(string placementId) { }

    public void OnNimbraAdsDidError(string message) { }

    public void OnNimbraAdsDidStart(string placementId) { }

    /// <summary>
    /// Called by the placement network when its ad ends. Finished grants the reward, including for
    /// an ad shown as the interstitial fallback; Failed logs a warning, and other results do
    /// nothing.
    /// </summary>
    public void OnNimbraAdsDidFinish(string placementId, AdShowResult showResult)
    {
        switch (showResult)
        {
            case AdShowResult.Finished: GrantReward(); break;
            case AdShowResult.Failed: Log.Warning("The ad did not finish due to an error."); break;
        }
    }

    // ---- primary network objects

    private void RequestVelmoeBanner()
    {
        // Handlers are attached before LoadAd, so the result can't arrive unheard.
        _VelmoBannerView = Networks.Primary.CreateBannerView(_VelmoBannerID, AdSize.Banner, AdPosition.Top);
        _VelmoBannerView.OnAdLoaded += HandleOnBannerAdLoaded;
        _VelmoBannerView.OnAdFailedToLoad += HandleOnBannerAdFailedToLoad;
        _VelmoBannerView.LoadAd(AdRequest.Empty());
        // Keeps the banner off the screen while it loads; ShowBannerAd reveals it later.
        _VelmoBannerView.Hide();
    }

    private void RequestVelmoRectBanner()
    {
        _VelmoRectBannerView = Networks.Primary.CreateBannerView(_VelmoRectBannerID, AdSize.MediumRectangle, AdPosition.BottomLeft);
        _VelmoRectBannerView.OnAdLoaded += HandleOnRectBannerAdLoaded;
        _VelmoRectBannerView.OnAdFailedToLoad += HandleOnRectBannerAdFailedToLoad;
        _VelmoRectBannerView.LoadAd(AdRequest.Empty());
        _VelmoRectBannerView.Hide();
    }

    /// <summary>
    /// Creates a new ad object on each call and puts it in the field, so handlers must be attached
    /// again each time. Runs from Start, and again by name after a close or a failed load.
    /// </summary>
    private void RequestVelmoInterstitial()
    {
        _VelmoInterstitialView = Networks.Primary.CreateInterstitial(_VelmoInterstitialID);
        _VelmoInterstitialView.OnAdLoaded += HandleOnInterstitialAdLoaded;
        _VelmoInterstitialView.OnAdFailedToLoad += HandleOnInterstitialAdFailedToLoad;
        _VelmoInterstitialView.OnAdClosed += HandleOnInterstitialAdClosed;
        _VelmoInterstitialView.LoadAd(AdRequest.Empty());
    }

    /// <summary>
    /// Follows the interstitial's cycle, with one more handler for the earned reward.
    /// </summary>
    private void RequestVelmoRewardedVideo()
    {
        _VelmoeRewardedVideo = Networks.Primary.CreateRewardedAd(_VelmoRewardedVideoID);
        _VelmoeRewardedVideo.OnAdLoaded += HandleRewardedAdLoaded;
        _VelmoeRewardedVideo.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        _VelmoeRewardedVideo.OnUserEarnedReward += HandleUserEarnedReward;
        _VelmoeRewardedVideo.OnAdClosed += HandleRewardedAdClosed;
        _VelmoeRewardedVideo.LoadAd(AdRequest.Empty());
    }

    private void ShowVelmoeBanner() => _VelmoBannerView!.Show();
    private void HideVelmoBanner() => _VelmoBannerView!.Hide();
    private void ShowVelmoeRectBanner() => _VelmoRectBannerView!.Show();
    private void HideVelmoRectBanner() => _VelmoRectBannerView!.Hide();
    private void ShowVelmoInterstitial() => _VelmoInterstitialView!.Show();

    private void ShowKorviRewardedVideo()
    {
        if (isVelmoRewardedVideoLoaded) _VelmoeRewardedVideo!.Show();
    }

    // ---- primary network events

    private void HandleOnBannerAdLoaded(object? sender, EventArgs args) => isVelmoBannerLoaded = true;
    private void HandleOnBannerAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => isVelmoBannerLoaded = false;
    private void HandleOnRectBannerAdLoaded(object? sender, EventArgs args) => isVelmoRectBannerLoaded = true;
    private void HandleOnRectBannerAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => isVelmoRectBannerLoaded = false;

    private void HandleOnInterstitialAdLoaded(object? sender, EventArgs args) => isVelmoInterstitialLoaded = true;

    private void HandleOnInterstitialAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        isVelmoInterstitialLoaded = false;
        // A failed retry lands here again, so attempts go on at this delay until a load succeeds.
        Invoke(nameof(RequestVelmoInterstitial), 3);
    }

    private void HandleOnInterstitialAdClosed(object? sender, EventArgs args)
    {
        // The closed ad is spent; with the flag down, requests use the fallback until the
        // replacement has loaded.
        isVelmoInterstitialLoaded = false;
        Log.Info("HandleAdClosed event received");
        Invoke(nameof(RequestVelmoInterstitial), 3);
    }

    private void HandleRewardedAdLoaded(object? sender, EventArgs args) => isVelmoRewardedVideoLoaded = true;

    private void HandleRewardedAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        isVelmoRewardedVideoLoaded = false;
        // Same retry loop as the interstitial, with a delay of 7 instead of 3.
        Invoke(nameof(RequestVelmoRewardedVideo), 7);
    }

    private void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        // Stops further show requests until the replacement reports its own load.
        isVelmoRewardedVideoLoaded = false;
        Log.Info("HandleRewardedAdClosed event received");
        Invoke(nameof(RequestVelmoRewardedVideo), 7);
    }

    /// <summary>
    /// Formats the amount with the invariant culture, so the log text is the same under any system
    /// locale.
    /// </summary>
    private void HandleUserEarnedReward(object? sender, AdRewardEventArgs args) =>
        Log.Info("HandleRewardedAdRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
}
