using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;

namespace Railhorn.Game.Platform;

/// <summary>
/// The desktop stand-in for the primary network: house ads for the game itself, drawn as an overlay.
/// Loads answer after the settings' latency; full-screen ads cover the game (which is suspended meanwhile)
/// and are filled at most once per cap span after the previous showing. Every event reaches the game from
/// <see cref="Tick"/>, on the main thread.
/// </summary>
public sealed class HouseAdNetwork : IPrimaryAdNetwork, IOverlay
{
    private readonly AdEventQueue _queue = new();
    private readonly List<HouseAdBannerView> _banners = new();
    private HouseAdUnit? _showing;
    private AdFullScreenView? _view;
    private double _lastFullScreenShown = double.NegativeInfinity;
    private int _creativeCounter;

    public HouseAdNetwork(AdNetworkSettings settings)
    {
        Settings = settings;
    }

    public AdNetworkSettings Settings { get; }
    public bool IsInitialized { get; private set; }
    /// <summary>Real seconds this network has run.</summary>
    public double Now => _queue.Now;
    public IReadOnlyList<HouseAdBannerView> Banners => _banners;
    /// <summary>The full-screen ad on screen, if any.</summary>
    public HouseAdUnit? Showing => _showing;

    public void Initialize(Action onComplete)
    {
        _queue.Post(() =>
        {
            IsInitialized = true;
            onComplete?.Invoke();
        });
    }

    public IAdBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var view = new HouseAdBannerView(this, adUnitId, size, position);
        _banners.Add(view);
        return view;
    }

    public IAdInterstitial CreateInterstitial(string adUnitId) => new HouseAdInterstitial(this, adUnitId);
    public IAdRewarded CreateRewardedAd(string adUnitId) => new HouseAdRewarded(this, adUnitId);

    internal void BeginLoad(HouseAdUnit ad)
    {
        int generation = ++ad.LoadGeneration;
        ad.State = AdLoadState.Loading;
        // decided when asked, answered after the latency, as a network round trip would be
        string? error = string.IsNullOrWhiteSpace(ad.AdUnitId) ? "Invalid ad unit id"
            : Settings.FailLoads ? "Network error"
            : !Settings.Fill ? "No fill"
            : ad.IsFullScreen && Now < _lastFullScreenShown + Settings.FullScreenCapSeconds ? "No fill (frequency cap)"
            : null;
        var creative = error == null ? AdCreative.Next(ref _creativeCounter) : null;
        _queue.Post(() =>
        {
            if (ad.LoadGeneration != generation || ad.State != AdLoadState.Loading) return;
            if (creative == null)
            {
                ad.State = AdLoadState.Failed;
                ad.RaiseFailed(error!);
                return;
            }
            ad.Creative = creative;
            ad.State = AdLoadState.Loaded;
            ad.RaiseLoaded();
        }, Settings.LoadLatency);
    }

    internal void ShowFullScreen(HouseAdUnit ad)
    {
        // an ad object serves one showing; nothing opens over an ad already up
        if (ad.State != AdLoadState.Loaded || _view != null || ad.Creative == null) return;
        ad.State = AdLoadState.Showing;
        _showing = ad;
        _lastFullScreenShown = Now;
        if (ad is HouseAdRewarded rewarded)
        {
            float length = Settings.RewardedSeconds;
            string type = Settings.RewardType;
            double amount = Settings.RewardAmount;
            _view = new AdFullScreenView([ad.Creative], ad.IsTestAd)
            {
                Duration = Math.Max(length, 0.01f),
                CloseAfter = length,
                Completed = () => _queue.Post(() => rewarded.RaiseReward(type, amount)),
                Closed = _ => Finish(ad, rewarded.RaiseClosed),
            };
        }
        else if (ad is HouseAdInterstitial interstitial)
        {
            _view = new AdFullScreenView([ad.Creative], ad.IsTestAd)
            {
                Closed = _ => Finish(ad, interstitial.RaiseClosed),
            };
        }
    }

    private void Finish(HouseAdUnit ad, Action raiseClosed)
    {
        ad.State = AdLoadState.Done;
        _view = null;
        _showing = null;
        _queue.Post(raiseClosed);
    }

    // ---- overlay

    public bool Covering => _view != null;

    public void Tick(Runtime runtime, float realDelta)
    {
        _queue.Advance(realDelta);
        _view?.Tick(realDelta);
        _queue.Drain(runtime.Log);
    }

    public void HandleInput(Runtime runtime, InputState input) => _view?.HandleInput(runtime, input);

    public void Draw(Runtime runtime, List<GuiCommand> into)
    {
        if (_view != null)
        {
            _view.Draw(runtime, into);
            return;
        }
        // a full-screen ad of another network hides the banners with the rest of the game
        if (runtime.IsSuspended) return;
        foreach (var b in _banners)
        {
            if (!b.OnScreen || b.Creative == null) continue;
            var rect = AdDrawing.BannerRect(b.Size, b.Position, runtime.ScreenWidth, runtime.ScreenHeight);
            AdDrawing.Banner(runtime, into, rect, b.Creative, b.IsTestAd);
        }
    }
}
