/*
 * Stands in for the three ad networks and keeps a record of every call, so tests can drive the ad
 * code without waiting for real answers. Networks bundles the three fakes for AdNetworks.Install.
 * The primary fake hands out Unit objects and keeps them in Created; a test fetches one by kind
 * and raises its events by hand. The placement fake passes a result to its listeners through
 * Finish, and the bridge fake turns each call into a line of text.
 */
using Railhorn.Game.Platform.Ads;

namespace Railhorn.Game.Tests.Ads;

/// <summary>Networks that only record what they were asked and raise events when the test says so.</summary>
internal sealed class FakeAds
{
    public readonly FakePrimary Primary = new();
    public readonly FakePlacement Placement = new();
    public readonly FakeBridge Bridge = new();

    /// <summary>
    /// Each call wraps the same three fakes, so whatever is installed, the test reads the results
    /// from these fields.
    /// </summary>
    public AdNetworks Networks() => new(Primary, Placement, Bridge);

    /// <summary>One fake for every primary ad object: banner view, interstitial or rewarded ad.</summary>
    public sealed class Unit(string kind, string adUnitId) : IAdBannerView, IAdInterstitial, IAdRewarded
    {
        public string Kind { get; } = kind;
        public string AdUnitId { get; } = adUnitId;
        /// <summary>
        /// Set for banner views only; full-screen ads keep the default size and position, which
        /// tests compare against.
        /// </summary>
        public AdSize Size { get; init; }
        public AdPosition Position { get; init; }
        /// <summary>
        /// Plain call counters. Show counts even when the unit was never loaded, so holding back a
        /// request is left to the code under test.
        /// </summary>
        public int Loads, Shows, Hides;
        public List<AdRequest> Requests { get; } = new();

        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdClosed;
        public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;

        /// <summary>
        /// Records the request and raises no event: the load stays open until the test calls Loaded
        /// or Fail.
        /// </summary>
        public void LoadAd(AdRequest request) { Loads++; Requests.Add(request); }
        public void Show() => Shows++;
        public void Hide() => Hides++;

        /// <summary>
        /// This and the three methods below raise an event with the unit as sender; without a
        /// subscriber they do nothing.
        /// </summary>
        public void Loaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
        public void Fail() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("No fill"));
        public void Close() => OnAdClosed?.Invoke(this, EventArgs.Empty);
        public void Reward(string type, double amount) => OnUserEarnedReward?.Invoke(this, new AdRewardEventArgs(type, amount));
    }

    public sealed class FakePrimary : IPrimaryAdNetwork
    {
        public int Initializations;
        /// <summary>
        /// Units are added in order of creation and never removed, so a retry appears as one more
        /// entry.
        /// </summary>
        public readonly List<Unit> Created = new();

        /// <summary>
        /// Evaluated anew on each enumeration, so a kept result also sees units created later; use
        /// ToList for a fixed picture.
        /// </summary>
        public IEnumerable<Unit> Of(string kind) => Created.Where(u => u.Kind == kind);
        /// <summary>
        /// Throws when no unit of that kind exists, so a test stops here if the ad was never asked
        /// for.
        /// </summary>
        public Unit Last(string kind) => Of(kind).Last();

        /// <summary>
        /// Calls back before it returns, so whatever the caller does on completion is done without
        /// running a frame.
        /// </summary>
        public void Initialize(Action onComplete) { Initializations++; onComplete(); }

        /// <summary>
        /// The kind comes from the size: AdSize.Banner gives "banner", any other size gives "rect".
        /// </summary>
        public IAdBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) =>
            Add(new Unit(size == AdSize.Banner ? "banner" : "rect", adUnitId) { Size = size, Position = position });

        public IAdInterstitial CreateInterstitial(string adUnitId) => Add(new Unit("interstitial", adUnitId));
        public IAdRewarded CreateRewardedAd(string adUnitId) => Add(new Unit("rewarded", adUnitId));

        private Unit Add(Unit u) { Created.Add(u); return u; }
    }

    public sealed class FakePlacement : IPlacementAdNetwork
    {
        public readonly List<IPlacementAdListener> Listeners = new();
        public readonly List<(string GameId, bool TestMode)> Initializations = new();
        public bool Ready;
        public int Shows;

        // a listener added twice hears everything twice, as the fault it guards against would
        public void AddListener(IPlacementAdListener listener) => Listeners.Add(listener);
        public void RemoveListener(IPlacementAdListener listener) => Listeners.Remove(listener);
        public void Initialize(string gameId, bool testMode) => Initializations.Add((gameId, testMode));
        public bool IsReady() => Ready;
        public void Show() => Shows++;

        public void Finish(AdShowResult result)
        {
            // Goes through a copy, so a listener may add or remove itself while it is being
            // called.
            foreach (var l in Listeners.ToArray()) l.OnNimbraAdsDidFinish("video", result);
        }
    }

    public sealed class FakeBridge : IBridgeAdNetwork
    {
        public readonly List<string> Calls = new();
        public string CallbackObjectName { get; set; } = "";

        /// <summary>
        /// Flags are written as True or False, the way C# formats a bool, and tests compare the
        /// whole text.
        /// </summary>
        public void Configure(string appId, string apiKey, string placementId, bool sdkEnabled, bool caching) =>
            Calls.Add($"Configure({appId},{apiKey},{placementId},{sdkEnabled},{caching})");

        public void Inline360() => Calls.Add(nameof(Inline360));
        public void SmartWall() => Calls.Add(nameof(SmartWall));
        public void ShowCachedAd() => Calls.Add(nameof(ShowCachedAd));
        public void Start360() => Calls.Add(nameof(Start360));
    }
}
