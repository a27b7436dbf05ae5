namespace Railhorn.Game.Platform.Ads;

/// <summary>Why a load failed: no fill, a network error, a frequency cap.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
