namespace Railhorn.Game.Platform.Ads;

/// <summary>A full-screen ad of the primary network; one object serves one showing. Events come on the main thread.</summary>
public interface IAdInterstitial
{
    string AdUnitId { get; }

    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdClosed;

    void LoadAd(AdRequest request);
    /// <summary>Shows the ad if it has loaded and has not been shown yet; otherwise nothing.</summary>
    void Show();
}
