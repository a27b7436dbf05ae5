namespace Railhorn.Game.Platform.Ads;

/// <summary>
/// The secondary network: full-screen ads by placement, with a default placement that loads itself after
/// initialisation and again after each showing. Listener calls come on the main thread.
/// </summary>
public interface IPlacementAdNetwork
{
    /// <summary>Adds a listener; adding the same one again changes nothing.</summary>
    void AddListener(IPlacementAdListener listener);
    void RemoveListener(IPlacementAdListener listener);
    void Initialize(string gameId, bool testMode);
    /// <summary>Whether the default placement has an ad ready to show.</summary>
    bool IsReady();
    /// <summary>Shows the default placement; when it is not ready the listeners hear of a failed showing.</summary>
    void Show();
}
