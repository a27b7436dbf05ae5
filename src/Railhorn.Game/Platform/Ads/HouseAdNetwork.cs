using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;

namespace Railhorn.Game.Platform.Ads;

/// <summary>
/// The desktop stand-in for the primary network: house ads for the game itself. Loads answer after the
/// settings' latency; full-screen ads cover the game (which is suspended meanwhile) and are not filled
/// inside the house frequency cap. Every event reaches the game from the service's tick, on the main thread.
/// </summary>
public sealed class HouseAdNetwork : IPrimaryAdNetwork
{
    private readonly HouseAdService _service;
    private readonly List<HouseAdBannerView> _banners = new();

    public HouseAdNetwork(HouseAdService service)
    {
        _service = service;
        service.AddUnderlay(DrawBanners);
    }

    public AdNetworkSettings Settings => _service.Settings;
    public bool IsInitialized { get; private set; }
    /// <summary>Real seconds the house ads have run.</summary>
    public double Now => _service.Now;
    public IReadOnlyList<HouseAdBannerView> Banners => _banners;
    /// <summary>The full-screen ad on screen, if any.</summary>
    public HouseAdUnit? Showing { get; private set; }

    public void Initialize(Action onComplete)
    {
        _service.Post(() =>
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
            : ad.IsFullScreen && (ad is HouseAdInterstitial ? _service.InterstitialWait : _service.CapRemaining) > 0 ? "No fill (frequency cap)"
            : null;
        var creative = error == null ? _service.NextCreative() : null;
        _service.Post(() =>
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
        if (ad.State != AdLoadState.Loaded || ad.Creative == null || _service.FullScreenOpen) return;
        AdFullScreenView view;
        if (ad is HouseAdRewarded rewarded)
        {
            float length = Settings.RewardedSeconds;
            string type = Settings.RewardType;
            double amount = Settings.RewardAmount;
            view = new AdFullScreenView([ad.Creative], ad.IsTestAd)
            {
                Duration = Math.Max(length, 0.01f),
                CloseAfter = length,
                Completed = () => _service.Post(() => rewarded.RaiseReward(type, amount)),
            };
            view.Closed = _ => Finish(ad, view, rewarded.RaiseClosed);
        }
        else if (ad is HouseAdInterstitial interstitial)
        {
            view = new AdFullScreenView([ad.Creative], ad.IsTestAd);
            view.Closed = _ => Finish(ad, view, interstitial.RaiseClosed);
        }
        else return;
        if (!_service.Open(view, interstitial: ad is HouseAdInterstitial)) return;
        ad.State = AdLoadState.Showing;
        Showing = ad;
    }

    private void Finish(HouseAdUnit ad, AdFullScreenView view, Action raiseClosed)
    {
        ad.State = AdLoadState.Done;
        _service.Dismiss(view);
        Showing = null;
        _service.Post(raiseClosed);
    }

    private void DrawBanners(Runtime runtime, List<GuiCommand> into)
    {
        foreach (var b in _banners)
        {
            if (!b.OnScreen || b.Creative == null) continue;
            var rect = AdDrawing.BannerRect(b.Size, b.Position, runtime.ScreenWidth, runtime.ScreenHeight);
            AdDrawing.Banner(runtime, into, rect, b.Creative, b.IsTestAd);
        }
    }
}
