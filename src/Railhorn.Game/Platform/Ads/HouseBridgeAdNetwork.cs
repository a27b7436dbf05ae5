/*
 * Simulates an ad network with a timed inline banner, full-screen ads and one preloaded wall of
 * three creatives, on the clock and screen slot of a shared HouseAdService. Configure must succeed
 * with the SDK enabled before the request methods do more than queue an error. A load request
 * announces loading, settles load errors at once, and after the latency reports the failure or
 * puts the ad up. Results leave through Send, which queues a callback, or Deliver, which makes the
 * call directly from work the service is already running.
 */
using System.Reflection;
using Railhorn.Engine.Core;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;

namespace Railhorn.Game.Platform.Ads;

/// <summary>
/// The desktop stand-in for the bridge network. It answers every request with callbacks by method name
/// (onAdLoading, onAdLoaded, onAdExpanded, onAdClicked, onAdClosed, onAdCached, onError), each with the
/// format or the error as its one string, delivered from the service's tick on the main thread to the
/// public methods of that name on the components of the object named <see cref="CallbackObjectName"/>.
/// Its full-screen ads keep to the house frequency cap.
/// </summary>
public sealed class HouseBridgeAdNetwork : IBridgeAdNetwork
{
    public const string Inline360Format = "inline360";
    public const string SmartWallFormat = "smartwall";
    public const string CachedFormat = "cachedsmartwall";
    public const string Start360Format = "360";

    /// <summary>
    /// Shared by instances, hence the lock in Lookup. A null value records that a component type
    /// lacks the method, so the search is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly Runtime _runtime;
    private readonly HouseAdService _service;
    private readonly HashSet<string> _reported = new();
    private AdFullScreenView? _view;
    private AdCreative? _inline;
    private int _inlineToken;
    private AdCreative[]? _cached;
    private bool _caching;

    public HouseBridgeAdNetwork(Runtime runtime, HouseAdService service)
    {
        _runtime = runtime;
        _service = service;
        service.AddUnderlay(DrawInline);
    }

    public AdNetworkSettings Settings => _service.Settings;
    public string CallbackObjectName { get; set; } = "AdBridgeCallbacks";
    public bool IsConfigured { get; private set; }
    public bool SdkEnabled { get; private set; }
    public bool CachingEnabled { get; private set; }
    public string AppId { get; private set; } = "";
    public string PlacementId { get; private set; } = "";
    public bool TestMode => AppId == AdTestUnits.BridgeAppId;
    public bool HasCachedAd => _cached != null;
    public bool InlineShowing => _inline != null;

    public void Configure(string appId, string apiKey, string placementId, bool sdkEnabled, bool caching)
    {
        // the key only travels with requests; it is never logged or shown
        if (string.IsNullOrWhiteSpace(appId))
        {
            IsConfigured = false;
            Send("onError", "Invalid app id");
            return;
        }
        IsConfigured = true;
        AppId = appId;
        PlacementId = placementId ?? "";
        SdkEnabled = sdkEnabled;
        CachingEnabled = caching;
        if (sdkEnabled && caching) CacheWall(Settings.LoadLatency);
    }

    public void Inline360()
    {
        if (!Usable()) return;
        Send("onAdLoading", Inline360Format);
        string? error = LoadError(fullScreen: false);
        _service.Post(() =>
        {
            if (error != null) { Deliver("onError", error); return; }
            _inline = _service.NextCreative();
            int token = ++_inlineToken;
            Deliver("onAdLoaded", Inline360Format);
            _service.Post(() =>
            {
                // Each fill takes a new token, so only the newest ad's timer may close the slot.
                // With InlineSeconds at 30, fills at 0 and 10 seconds get tokens 1 and 2: the
                // timer at 30 finds token 2 and leaves, the one at 40 closes. The replaced ad gets
                // no onAdClosed.
                if (token != _inlineToken || _inline == null) return;
                _inline = null;
                Deliver("onAdClosed", Inline360Format);
            }, Settings.InlineSeconds);
        }, Settings.LoadLatency);
    }

    public void SmartWall() => LoadAndOpen(SmartWallFormat, wall: true);

    public void Start360() => LoadAndOpen(Start360Format, wall: false);

    public void ShowCachedAd()
    {
        if (!Usable()) return;
        // When another ad is up, the error text is the same but the wall stays cached for a later
        // call.
        if (_cached == null || _service.FullScreenOpen)
        {
            Send("onError", "No cached ad");
            return;
        }
        var wall = _cached;
        // Emptied before opening, because a wall serves one showing and the close handler refills
        // only when nothing is cached.
        _cached = null;
        Open(CachedFormat, wall);
    }

    private void LoadAndOpen(string format, bool wall)
    {
        if (!Usable()) return;
        Send("onAdLoading", format);
        string? error = LoadError(fullScreen: true);
        _service.Post(() =>
        {
            // Another ad may have opened during the latency, so this is checked at delivery.
            if (error == null && _service.FullScreenOpen) error = "An ad is already showing";
            if (error != null) { Deliver("onError", error); return; }
            Deliver("onAdLoaded", format);
            Open(format, wall ? Wall() : [_service.NextCreative()]);
        }, Settings.LoadLatency);
    }

    private void Open(string format, AdCreative[] creatives)
    {
        var view = new AdFullScreenView(creatives, TestMode)
        {
            HasAction = true,
            Clicked = () => Send("onAdClicked", format),
        };
        // Set after construction because the handler needs the view itself. The service's slot is
        // freed before onAdClosed is queued, so that callback can open another ad.
        view.Closed = _ =>
        {
            _service.Dismiss(view);
            _view = null;
            Send("onAdClosed", format);
            if (SdkEnabled && CachingEnabled && _cached == null) CacheWall(Settings.LoadLatency);
        };
        // This can refuse even after LoadAndOpen's check, since game code run by onAdLoaded may
        // have opened an ad meanwhile.
        if (!_service.Open(view))
        {
            Send("onError", "An ad is already showing");
            return;
        }
        _view = view;
        Send("onAdExpanded", format);
    }

    /// <summary>One of this network's full-screen ads is on screen.</summary>
    public bool Showing => _view != null;

    /// <summary>
    /// Only one preload is pending at a time. A failure is reported but not rescheduled here; the
    /// next attempt comes from Configure or from a full-screen ad closing.
    /// </summary>
    private void CacheWall(double delay)
    {
        if (_caching) return;
        _caching = true;
        // The cap counts from opening, not closing. With a cap of 60 and a latency of 1, an ad
        // opened at 100 and closed at 115 leaves 45 seconds, so the wall is cached at about 160.
        double wait = Math.Max(delay, _service.CapRemaining);
        _service.Post(() =>
        {
            _caching = false;
            string? error = Settings.FailLoads ? "Network error" : !Settings.Fill ? "No fill" : null;
            if (error != null) { Deliver("onError", error); return; }
            _cached = Wall();
            Deliver("onAdCached", SmartWallFormat);
        }, wait);
    }

    private AdCreative[] Wall() =>
        [_service.NextCreative(), _service.NextCreative(), _service.NextCreative()];

    private bool Usable()
    {
        if (!IsConfigured) { Send("onError", "Not configured: call Configure first"); return false; }
        if (!SdkEnabled) { Send("onError", "SDK disabled"); return false; }
        return true;
    }

    /// <summary>
    /// The first matching reason wins. Inline ads pass false and so ignore the cap.
    /// </summary>
    private string? LoadError(bool fullScreen) =>
        Settings.FailLoads ? "Network error"
        : !Settings.Fill ? "No fill"
        : fullScreen && _service.CapRemaining > 0 ? "No fill (frequency cap)"
        : null;

    // ---- callbacks by name

    /// <summary>Queues a callback for the next drain.</summary>
    private void Send(string method, string argument) => _service.Post(() => Deliver(method, argument));

    /// <summary>Calls <paramref name="method"/>(string) on every component of the callback object that has it.</summary>
    private void Deliver(string method, string argument)
    {
        // Looked up at each delivery, so the object may appear or the name change after the
        // request. Without an active target the callback is dropped, not held.
        var target = _runtime.Find(CallbackObjectName);
        if (target == null || !target.activeInHierarchy)
        {
            Report($"ads bridge: no active object '{CallbackObjectName}' for the callback {method}");
            return;
        }
        bool any = false;
        // Iterates a copy because a callback may add or remove components; the check below skips
        // one that an earlier callback destroyed.
        foreach (var c in target.Components.ToArray())
        {
            var m = Lookup(c, method);
            if (m == null || c.IsDestroyed) continue;
            any = true;
            _runtime.Guard(c, "callback " + method, () => m.Invoke(c, [argument]));
        }
        if (!any) Report($"ads bridge: '{CallbackObjectName}' has no method {method}(string)");
    }

    private static MethodInfo? Lookup(Component c, string method)
    {
        lock (Methods)
        {
            var type = c.GetType();
            if (!Methods.TryGetValue((type, method), out var m))
            {
                m = UiSystem.FindBindable(c, method, withArgument: true);
                Methods[(type, method)] = m;
            }
            return m;
        }
    }

    private void Report(string line)
    {
        // Add returns false for a repeated line, so a missing handler is logged once rather than
        // at each callback.
        if (_reported.Add(line)) _runtime.Log.Warning(line);
    }

    /// <summary>
    /// As an underlay it is not drawn beneath a full-screen ad, yet the inline ad's closing timer
    /// keeps running on the service's clock.
    /// </summary>
    private void DrawInline(Runtime runtime, List<GuiCommand> into)
    {
        if (_inline == null) return;
        var rect = AdDrawing.BannerRect(AdSize.Banner, AdPosition.Bottom, runtime.ScreenWidth, runtime.ScreenHeight);
        AdDrawing.Banner(runtime, into, rect, _inline, TestMode);
    }
}
