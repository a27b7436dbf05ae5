namespace Railhorn.Game.Platform.Ads;

/// <summary>
/// The third network, reached through a bridge. It answers by method name: each callback calls the public
/// method of that name taking one string on the components of the object named <see cref="CallbackObjectName"/>,
/// on the main thread, once per frame.
/// </summary>
public interface IBridgeAdNetwork
{
    string CallbackObjectName { get; set; }

    void Configure(string appId, string apiKey, string placementId, bool sdkEnabled, bool caching);
    void Inline360();
    void SmartWall();
    void ShowCachedAd();
    void Start360();
}
