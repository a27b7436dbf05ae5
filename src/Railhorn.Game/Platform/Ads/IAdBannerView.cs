namespace Railhorn.Game.Platform.Ads;

/// <summary>A banner of the primary network. It shows itself once loaded unless hidden; events come on the main thread.</summary>
public interface IAdBannerView
{
    string AdUnitId { get; }
    AdSize Size { get; }
    AdPosition Position { get; }

    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
}
