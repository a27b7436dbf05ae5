namespace Railhorn.Game.Platform.Ads;

/// <summary>A house interstitial: modal, closed by its close button or the back key.</summary>
public sealed class HouseAdInterstitial : HouseAdUnit, IAdInterstitial
{
    internal HouseAdInterstitial(HouseAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    internal override bool IsFullScreen => true;
    public event EventHandler<EventArgs>? OnAdClosed;

    public void Show() => Network.ShowFullScreen(this);

    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}
