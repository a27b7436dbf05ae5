namespace Railhorn.Game.Platform.Ads;

/// <summary>The reward of a rewarded ad watched to the end, as configured for its ad unit.</summary>
public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
