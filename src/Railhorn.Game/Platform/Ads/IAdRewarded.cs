namespace Railhorn.Game.Platform.Ads;

/// <summary>A rewarded full-screen ad of the primary network; the reward event comes when it was watched to the end.</summary>
public interface IAdRewarded
{
    string AdUnitId { get; }

    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;

    void LoadAd(AdRequest request);
    void Show();
}
