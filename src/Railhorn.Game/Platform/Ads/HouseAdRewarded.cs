namespace Railhorn.Game.Platform.Ads;

/// <summary>A house rewarded ad: a countdown, the reward when it ran to the end, then the close button.</summary>
public sealed class HouseAdRewarded : HouseAdUnit, IAdRewarded
{
    internal HouseAdRewarded(HouseAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    internal override bool IsFullScreen => true;

    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;

    public void Show() => Network.ShowFullScreen(this);

    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
    internal void RaiseReward(string type, double amount) => OnUserEarnedReward?.Invoke(this, new AdRewardEventArgs(type, amount));
}
