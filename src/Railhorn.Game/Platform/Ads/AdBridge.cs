using Railhorn.Engine.Core;

namespace Railhorn.Game.Platform.Ads;

/// <summary>
/// A component's handle on the bridge network. It can be made with its owner, before the owner is in a
/// scene; each call reaches the bridge network of the owner's runtime and asks for the answers to go to the
/// owner's object.
/// </summary>
public sealed class AdBridge
{
    private readonly Component _owner;

    public AdBridge(Component owner) { _owner = owner; }

    public void Configure(string appId, string apiKey, string placementId, bool sdkEnabled, bool caching) =>
        Network().Configure(appId, apiKey, placementId, sdkEnabled, caching);

    public void Inline360() => Network().Inline360();
    public void SmartWall() => Network().SmartWall();
    public void ShowCachedAd() => Network().ShowCachedAd();
    public void Start360() => Network().Start360();

    private IBridgeAdNetwork Network()
    {
        var network = AdNetworks.For(_owner.Engine).Bridge;
        network.CallbackObjectName = _owner.gameObject.name;
        return network;
    }
}
