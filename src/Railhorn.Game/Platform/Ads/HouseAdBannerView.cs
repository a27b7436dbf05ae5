namespace Railhorn.Game.Platform.Ads;

/// <summary>A house banner. Like a real banner view it shows itself when loaded unless it was hidden.</summary>
public sealed class HouseAdBannerView : HouseAdUnit, IAdBannerView
{
    internal HouseAdBannerView(HouseAdNetwork network, string adUnitId, AdSize size, AdPosition position)
        : base(network, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    /// <summary>Shown unless hidden; it appears on screen only while it holds a loaded ad.</summary>
    public bool Visible { get; private set; } = true;
    public bool OnScreen => Visible && State == AdLoadState.Loaded;
    internal override bool IsFullScreen => false;

    public void Show() => Visible = true;
    public void Hide() => Visible = false;
}
