namespace Railhorn.Game.Platform.Ads;

/// <summary>
/// The desktop stand-in for the placement network. After initialisation its default placement loads itself,
/// and again after each showing; a failed load is tried again after the settings' retry span. The default
/// placement is ready only outside the house frequency cap. Its ads can be skipped after a few seconds and
/// count as finished when they ran to the end. Listeners hear of everything from the service's tick.
/// </summary>
public sealed class HousePlacementAdNetwork : IPlacementAdNetwork
{
    /// <summary>The placement every game gets without setting one up.</summary>
    public const string DefaultPlacementId = "video";

    private readonly HouseAdService _service;
    private readonly List<IPlacementAdListener> _listeners = new();
    private AdFullScreenView? _view;
    private AdCreative? _ready;
    private bool _loading;

    public HousePlacementAdNetwork(HouseAdService service)
    {
        _service = service;
    }

    public AdNetworkSettings Settings => _service.Settings;
    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public IReadOnlyList<IPlacementAdListener> Listeners => _listeners;

    /// <summary>The placement's ad is on screen.</summary>
    public bool Showing => _view != null;

    public void AddListener(IPlacementAdListener listener)
    {
        if (listener != null && !_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IPlacementAdListener listener) => _listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Tell(l => l.OnNimbraAdsDidError("Invalid game id"));
            return;
        }
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode || gameId == AdTestUnits.PlacementGameId;
        LoadDefault(Settings.LoadLatency);
    }

    // not ready in a frame that carries a press, so the press only does what its button does
    public bool IsReady() => _ready != null && !_service.FullScreenOpen && _service.InterstitialWait <= 0 && !_service.PressThisFrame;

    public void Show()
    {
        if (!IsReady())
        {
            Tell(l => l.OnNimbraAdsDidError("Placement '" + DefaultPlacementId + "' is not ready"));
            Tell(l => l.OnNimbraAdsDidFinish(DefaultPlacementId, AdShowResult.Failed));
            return;
        }
        var creative = _ready!;
        _ready = null;
        Tell(l => l.OnNimbraAdsDidStart(DefaultPlacementId));
        var view = new AdFullScreenView([creative], TestMode)
        {
            Duration = Math.Max(Settings.PlacementSeconds, 0.01f),
            SkipAfter = Math.Min(Settings.PlacementSkipAfter, Settings.PlacementSeconds),
        };
        view.Closed = _ =>
        {
            _service.Dismiss(view);
            _view = null;
            var result = view.Watched ? AdShowResult.Finished : AdShowResult.Skipped;
            Tell(l => l.OnNimbraAdsDidFinish(DefaultPlacementId, result));
            LoadDefault(Settings.LoadLatency);
        };
        if (Settings.FailShows || !_service.Open(view))
        {
            Tell(l => l.OnNimbraAdsDidError("The video could not be played"));
            Tell(l => l.OnNimbraAdsDidFinish(DefaultPlacementId, AdShowResult.Failed));
            LoadDefault(Settings.LoadLatency);
            return;
        }
        _view = view;
    }

    private void LoadDefault(double delay)
    {
        if (_loading) return;
        _loading = true;
        _service.Post(() =>
        {
            _loading = false;
            string? error = Settings.FailLoads ? "Network error" : !Settings.Fill ? "No fill" : null;
            if (error != null)
            {
                Tell(l => l.OnNimbraAdsDidError(error));
                LoadDefault(Settings.RetrySeconds);
                return;
            }
            _ready = _service.NextCreative();
            Tell(l => l.OnNimbraAdsReady(DefaultPlacementId));
        }, delay);
    }

    /// <summary>Queues a call to every listener registered when it is delivered.</summary>
    private void Tell(Action<IPlacementAdListener> call) => _service.Post(() =>
    {
        foreach (var l in _listeners.ToArray()) call(l);
    });
}
