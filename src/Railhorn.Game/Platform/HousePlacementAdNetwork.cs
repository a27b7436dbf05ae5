using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;

namespace Railhorn.Game.Platform;

/// <summary>
/// The desktop stand-in for the placement network. After initialisation its default placement loads itself,
/// and again after each showing once the frequency cap allows; a failed load is tried again after the
/// settings' retry span. Its ads can be skipped after a few seconds and count as finished when they ran to
/// the end. Listeners hear of everything from <see cref="Tick"/>, on the main thread.
/// </summary>
public sealed class HousePlacementAdNetwork : IPlacementAdNetwork, IOverlay
{
    /// <summary>The placement every game gets without setting one up.</summary>
    public const string DefaultPlacementId = "video";

    private readonly AdEventQueue _queue = new();
    private readonly List<IPlacementAdListener> _listeners = new();
    private AdFullScreenView? _view;
    private double _lastShown = double.NegativeInfinity;
    private int _creativeCounter;
    private AdCreative? _ready;
    private bool _loading;

    public HousePlacementAdNetwork(AdNetworkSettings settings)
    {
        Settings = settings;
    }

    public AdNetworkSettings Settings { get; }
    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public IReadOnlyList<IPlacementAdListener> Listeners => _listeners;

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

    public bool IsReady() => _ready != null && _view == null;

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
        _lastShown = _queue.Now;
        Tell(l => l.OnNimbraAdsDidStart(DefaultPlacementId));
        if (Settings.FailShows)
        {
            Tell(l => l.OnNimbraAdsDidError("The video could not be played"));
            Tell(l => l.OnNimbraAdsDidFinish(DefaultPlacementId, AdShowResult.Failed));
            LoadDefault(Settings.LoadLatency);
            return;
        }
        _view = new AdFullScreenView([creative], TestMode)
        {
            Duration = Math.Max(Settings.PlacementSeconds, 0.01f),
            SkipAfter = Math.Min(Settings.PlacementSkipAfter, Settings.PlacementSeconds),
            Closed = reason =>
            {
                bool watched = _view!.Watched;
                _view = null;
                var result = watched ? AdShowResult.Finished : AdShowResult.Skipped;
                Tell(l => l.OnNimbraAdsDidFinish(DefaultPlacementId, result));
                LoadDefault(Settings.LoadLatency);
            },
        };
    }

    private void LoadDefault(double delay)
    {
        if (_loading) return;
        _loading = true;
        // the next ad arrives no earlier than the cap allows
        double wait = Math.Max(delay, _lastShown + Settings.FullScreenCapSeconds - _queue.Now);
        _queue.Post(() =>
        {
            _loading = false;
            string? error = Settings.FailLoads ? "Network error" : !Settings.Fill ? "No fill" : null;
            if (error != null)
            {
                Tell(l => l.OnNimbraAdsDidError(error));
                LoadDefault(Settings.RetrySeconds);
                return;
            }
            _ready = AdCreative.Next(ref _creativeCounter);
            Tell(l => l.OnNimbraAdsReady(DefaultPlacementId));
        }, wait);
    }

    /// <summary>Queues a call to every listener registered when it is delivered.</summary>
    private void Tell(Action<IPlacementAdListener> call) => _queue.Post(() =>
    {
        foreach (var l in _listeners.ToArray()) call(l);
    });

    // ---- overlay

    public bool Covering => _view != null;

    public void Tick(Runtime runtime, float realDelta)
    {
        _queue.Advance(realDelta);
        _view?.Tick(realDelta);
        _queue.Drain(runtime.Log);
    }

    public void HandleInput(Runtime runtime, InputState input) => _view?.HandleInput(runtime, input);

    public void Draw(Runtime runtime, List<GuiCommand> into) => _view?.Draw(runtime, into);
}
