using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;

namespace Railhorn.Game.Autoplay;

/// <summary>
/// The scripted drivers' finger on the screen: one pedal held at a time and taps, each on a button a pointer
/// at its centre would press. Presses made during a frame reach the input once the frame is over, so they
/// arrive with the next frame, as a finger's do.
/// </summary>
public sealed class FingerPresses
{
    private readonly List<GameObject> _down = new();
    private readonly List<GameObject> _up = new();
    private readonly List<GameObject> _releaseNext = new();
    private Runtime? _runtime;

    /// <summary>The pedal held now, or null.</summary>
    public GameObject? Held { get; private set; }

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.FrameEnded += HandOver;
    }

    public void Detach()
    {
        if (_runtime != null) _runtime.FrameEnded -= HandOver;
        _runtime = null;
    }

    private void HandOver()
    {
        if (_runtime == null) return;
        for (int i = 0; i < _up.Count; i++) _runtime.Input.Touch(_up[i], down: false);
        for (int i = 0; i < _down.Count; i++) _runtime.Input.Touch(_down[i], down: true);
        _up.Clear();
        _down.Clear();
    }

    /// <summary>At the start of a frame: last frame's taps are let go.</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < _releaseNext.Count; i++) _up.Add(_releaseNext[i]);
        _releaseNext.Clear();
    }

    /// <summary>Holds <paramref name="want"/> (null: no pedal), letting go of the one held before.</summary>
    public void Hold(GameObject? want)
    {
        if (want == Held) return;
        if (Held != null) _up.Add(Held);
        if (want != null) _down.Add(want);
        Held = want;
    }

    /// <summary>Presses and lets go of a button, when a pointer could reach it.</summary>
    public bool Tap(GameObject button)
    {
        if (_releaseNext.Contains(button) || _down.Contains(button) || !Reachable(button)) return false;
        _down.Add(button);
        _releaseNext.Add(button);
        return true;
    }

    /// <summary>Shown, and what a pointer at its centre would press.</summary>
    public static bool Reachable(GameObject button)
    {
        if (!button.activeInHierarchy) return false;
        var ui = button.Runtime.Ui;
        if (ui.RectOf(button) is not { } rect) return false;
        for (var t = ui.HitTest(rect.Center)?.transform; t != null; t = t.parent)
            if (t.gameObject == button) return true;
        return false;
    }
}
