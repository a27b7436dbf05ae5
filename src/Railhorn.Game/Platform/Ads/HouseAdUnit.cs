namespace Railhorn.Game.Platform.Ads;

/// <summary>What every ad object of the house primary network shares: its unit, its load and its events.</summary>
public abstract class HouseAdUnit
{
    private protected readonly HouseAdNetwork Network;
    internal int LoadGeneration;

    private protected HouseAdUnit(HouseAdNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId ?? "";
    }

    public string AdUnitId { get; }
    public AdLoadState State { get; internal set; }
    /// <summary>The house ad it was filled with, once loaded.</summary>
    public AdCreative? Creative { get; internal set; }
    /// <summary>Served from one of the network's published test units: drawn as "Test ad".</summary>
    public bool IsTestAd => AdTestUnits.IsPrimaryTestUnit(AdUnitId);
    internal abstract bool IsFullScreen { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    /// <summary>Asks for an ad; the answer comes after the network's latency. A new load replaces a pending one.</summary>
    public void LoadAd(AdRequest request)
    {
        if (State is AdLoadState.Showing or AdLoadState.Done) return;
        Network.BeginLoad(this);
    }

    internal void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    internal void RaiseFailed(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
}
