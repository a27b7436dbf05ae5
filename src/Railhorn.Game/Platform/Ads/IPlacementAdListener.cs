namespace Railhorn.Game.Platform.Ads;

/// <summary>Receives the placement network's events, on the main thread.</summary>
public interface IPlacementAdListener
{
    void OnNimbraAdsReady(string placementId);
    void OnNimbraAdsDidError(string message);
    void OnNimbraAdsDidStart(string placementId);
    void OnNimbraAdsDidFinish(string placementId, AdShowResult showResult);
}
