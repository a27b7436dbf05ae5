using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;

namespace Railhorn.Game.Platform.Ads;

/// <summary>
/// The house-ad layer of one runtime, shared by the three house networks: one real-time clock and mailbox,
/// drained once per frame from <see cref="Tick"/> on the main thread; at most one full-screen ad at a time;
/// one frequency cap, so the networks do not serve a player ad after ad; and the drawing, as one overlay.
/// </summary>
public sealed class HouseAdService : IOverlay
{
    private readonly AdEventQueue _queue = new();
    private readonly List<Action<Runtime, List<GuiCommand>>> _underlays = new();
    private AdFullScreenView? _view;
    private int _creativeCounter;

    public HouseAdService(AdNetworkSettings settings)
    {
        Settings = settings;
    }

    public AdNetworkSettings Settings { get; }

    /// <summary>Real seconds since the service began; covered and paused time included.</summary>
    public double Now => _queue.Now;

    /// <summary>When the last full-screen ad of any house network opened.</summary>
    public double LastFullScreenShown { get; private set; } = double.NegativeInfinity;

    /// <summary>Seconds until a full-screen ad may be filled again; 0 when it may now.</summary>
    public double CapRemaining => Math.Max(0, LastFullScreenShown + Settings.FullScreenCapSeconds - Now);

    /// <summary>
    /// Seconds until an interstitial (the primary one, or the placement fallback) may be filled: the cap, and our
    /// pacing on top: none early in the session, and no more than one per pacing span. Rewarded ads, which the
    /// player asks for, and the test panel's ads keep the cap alone.
    /// </summary>
    public double InterstitialWait => Math.Max(CapRemaining, Math.Max(
        LastFullScreenShown + Settings.PacingSeconds - Now, Settings.SessionGraceSeconds - Now));

    private Runtime? _runtime;

    /// <summary>
    /// An interstitial must not open now: a menu button is held down (the ad would swallow its release, and the
    /// button would need a second press), or a scene load is on its way (a "Try again" reloads at once, the ad
    /// does not hold it up).
    /// </summary>
    public bool PressThisFrame => _runtime != null && (_runtime.Ui.HoldingMenuButton || _runtime.Scenes.LoadPending);

    public bool FullScreenOpen => _view != null;

    internal void Post(Action action, double delay = 0) => _queue.Post(action, delay);

    internal AdCreative NextCreative() => AdCreative.Next(ref _creativeCounter);

    /// <summary>
    /// Opens a full-screen ad unless one is up, or, for an interstitial, a press is under way (see
    /// <see cref="PressThisFrame"/>): the press does what its button does and the ad, still loaded, waits for
    /// the next request. Starts the cap.
    /// </summary>
    internal bool Open(AdFullScreenView view, bool interstitial = false)
    {
        if (_view != null || (interstitial && PressThisFrame)) return false;
        _view = view;
        LastFullScreenShown = Now;
        return true;
    }

    /// <summary>Takes a full-screen ad off the screen (its owner calls this as it closes).</summary>
    internal void Dismiss(AdFullScreenView view)
    {
        if (_view == view) _view = null;
    }

    /// <summary>Adds drawings that lie under the full-screen ads and vanish while any overlay covers the game.</summary>
    internal void AddUnderlay(Action<Runtime, List<GuiCommand>> draw) => _underlays.Add(draw);

    // ---- overlay

    public bool Covering => _view != null;

    public void Tick(Runtime runtime, float realDelta)
    {
        _runtime = runtime;
        _queue.Advance(realDelta);
        _view?.Tick(realDelta);
        _queue.Drain(runtime.Log);
    }

    public void HandleInput(Runtime runtime, InputState input) => _view?.HandleInput(runtime, input);

    public void Draw(Runtime runtime, List<GuiCommand> into)
    {
        if (_view != null)
        {
            _view.Draw(runtime, into);
            return;
        }
        if (runtime.IsSuspended) return;
        foreach (var draw in _underlays) draw(runtime, into);
    }
}
