using Railhorn.Engine.Audio;
using Railhorn.Engine.Core;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Input;
using Railhorn.Engine.Physics;
using Railhorn.Engine.Storage;
using Railhorn.Engine.Timing;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;

namespace Railhorn.Engine.Hosting;

/// <summary>
/// Owns one game world: its objects, clock, scheduler, physics, input, UI, GUI, audio, preferences and log,
/// and runs its frames in a fixed order (see <see cref="Behaviour"/>). Not thread-safe: one thread drives it.
/// </summary>
// This file holds the services and the frame; the rest is split by concern: Runtime.Objects (creation and
// lookup), Runtime.Lifetime (activation and destruction), Runtime.Scenes (replacing and building scenes) and
// Runtime.Faults (fault isolation).
public sealed partial class Runtime
{
    public Runtime(PreferencesStore? prefs = null, IPlatform? platform = null)
    {
        Log = new Log();
        Clock = new GameClock();
        Log.BindFrameCounter(() => Clock.FrameCount);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        Gui = new GuiSystem(this);
        Audio = new AudioSystem();
        World = new WorldQueries(this);
        Animations = new Animation.AnimationLibrary();
        Assets = new AssetCatalog();
        Prefs = prefs ?? PreferencesStore.InMemory();
        Prefs.AttachLog(Log);
        Platform = platform ?? new RecordingPlatform();
    }

    public Log Log { get; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public GuiSystem Gui { get; }
    public AudioSystem Audio { get; }
    public WorldQueries World { get; }
    public Animation.AnimationLibrary Animations { get; }
    public AssetCatalog Assets { get; }
    public PreferencesStore Prefs { get; }
    public IPlatform Platform { get; }

    /// <summary>Screen size in pixels, set by the host.</summary>
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;

    /// <summary>
    /// Layers drawn over the game by the host (full-screen ads and the like). While one covers the game the
    /// game is suspended as a covered app is: its frames do not run and game time does not advance.
    /// </summary>
    public List<IOverlay> Overlays { get; } = new();

    public bool IsSuspended
    {
        get
        {
            for (int i = 0; i < Overlays.Count; i++) if (Overlays[i].Covering) return true;
            return false;
        }
    }

    /// <summary>Raised after the end-of-frame step; hosts use it for their own per-frame work.</summary>
    public event Action? FrameEnded;

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds. See <see cref="Behaviour"/> for the order.</summary>
    public void Frame(float realDelta, IFrameRenderer? renderer = null)
    {
        while (!FrameSlice(realDelta, renderer)) { }
    }

    // which slice of a frame run in slices comes next: 0 the start of a frame
    private int _frameSlice;

    /// <summary>True between the slices of a frame run by <see cref="FrameSlice"/>.</summary>
    public bool InFrame => _frameSlice != 0;

    /// <summary>
    /// Runs the next slice of a frame, the same work in the same order as <see cref="Frame"/>: first steps 1 and 2
    /// (the scene load), then step 3 (the starts), then the rest; true when the frame is done. A host that holds a
    /// picture over a scene load presents between the slices, so no one present waits for the whole new scene;
    /// it feeds no input until the frame is done. <paramref name="realDelta"/> is read by the first slice only,
    /// <paramref name="renderer"/> by the last. The starts stop after the Start that uses up
    /// <paramref name="startsMs"/> of real time and go on from the next one at the next call.
    /// </summary>
    public bool FrameSlice(float realDelta, IFrameRenderer? renderer = null, double startsMs = double.PositiveInfinity)
    {
        switch (_frameSlice)
        {
            case 0:
                if (!BeginFrame(realDelta, renderer)) return true;
                _frameSlice = 1;
                return false;
            case 1:
                // 3. start
                if (RunStarts(startsMs)) _frameSlice = 2;
                return false;
            default:
                _frameSlice = 0;
                FinishFrame(renderer);
                return true;
        }
    }

    // steps 1 and 2; false when the game is covered, and the covered frame is all done
    private bool BeginFrame(float realDelta, IFrameRenderer? renderer)
    {
        for (int i = 0; i < Overlays.Count; i++) Overlays[i].Tick(this, realDelta);
        if (IsSuspended)
        {
            // the covered game keeps its last picture; only the overlays see input
            for (int i = 0; i < Overlays.Count; i++) if (Overlays[i].Covering) Overlays[i].HandleInput(this, Input);
            renderer?.DrawScene(this);
            renderer?.DrawGui(this, Gui.Commands);
            DrawOverlays(renderer);
            // an overlay's input may have granted something (a reward) that must reach the disk like any write
            Prefs.FlushIfDirty();
            Input.Recorder?.FrameCovered();
            Input.EndFrame();
            return false;
        }
        // 1. input was fed by the host before this call
        Input.Recorder?.FrameStarting(realDelta);
        Clock.Advance(realDelta);
        // 2. pending scene load
        Scenes.ProcessPending();
        return true;
    }

    // steps 4 to 10
    private void FinishFrame(IFrameRenderer? renderer)
    {
        // 4. physics, only while game time advances
        if (Clock.DeltaTime > 0f) Physics.Step();
        // 5. pointer events and key shortcuts to the UI
        Ui.ProcessInput();
        // 6. update
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b._started && b._enabled && !b._destroyed && b._gameObject!._activeInHierarchy && BehaviourTypeInfo.Of(b).Update)
                SafeCall(b, "Update", static x => x.Update());
        }
        // 7. named requests and timed steps
        Scheduler.RunDue();
        // 8. after-updates
        n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b._started && b._enabled && !b._destroyed && b._gameObject!._activeInHierarchy && BehaviourTypeInfo.Of(b).LateUpdate)
                SafeCall(b, "LateUpdate", static x => x.LateUpdate());
        }
        // 9. drawing and GUI passes
        renderer?.DrawScene(this);
        Gui.RunPasses(_behaviours);
        renderer?.DrawGui(this, Gui.Commands);
        DrawOverlays(renderer);
        // 10. end of frame
        if (_destroyAtEnd.Count > 0)
        {
            for (int i = 0; i < _destroyAtEnd.Count; i++) DestroyNow(_destroyAtEnd[i]);
            _destroyAtEnd.Clear();
        }
        if (_anyDestroyed) RemoveDestroyed();
        Prefs.FlushIfDirty();
        Input.EndFrame();
        FrameEnded?.Invoke();
    }

    private readonly List<GuiCommand> _overlayCommands = new();

    private void DrawOverlays(IFrameRenderer? renderer)
    {
        if (renderer == null || Overlays.Count == 0) return;
        _overlayCommands.Clear();
        for (int i = 0; i < Overlays.Count; i++) Overlays[i].Draw(this, _overlayCommands);
        if (_overlayCommands.Count > 0) renderer.DrawGui(this, _overlayCommands);
    }

    // the starts of a frame whose step 3 was cut short: the next to run and how many were queued when it began
    private int _startsNext, _startsQueued = -1;

    // true when every behaviour queued before the step has been looked at; see FrameSlice for the time limit
    private bool RunStarts(double limitMs = double.PositiveInfinity)
    {
        long since = double.IsPositiveInfinity(limitMs) ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        int n = _startsQueued >= 0 ? _startsQueued : _pendingStart.Count;
        for (int i = _startsQueued >= 0 ? _startsNext : 0; i < n; i++)
        {
            var b = _pendingStart[i];
            if (b._destroyed) { b._pendingStart = false; continue; }
            if (!b._enabled || !b._gameObject!._activeInHierarchy) continue; // stays queued
            b._pendingStart = false;
            b._started = true;
            SafeCall(b, "Start", static x => x.Start());
            if (since != 0 && i + 1 < n && System.Diagnostics.Stopwatch.GetElapsedTime(since).TotalMilliseconds >= limitMs)
            {
                (_startsNext, _startsQueued) = (i + 1, n);
                return false;
            }
        }
        _startsQueued = -1;
        int w = 0;
        for (int r = 0; r < _pendingStart.Count; r++)
        {
            var b = _pendingStart[r];
            if (!b._pendingStart) continue;
            _pendingStart[w++] = b;
        }
        if (w < _pendingStart.Count) _pendingStart.RemoveRange(w, _pendingStart.Count - w);
        return true;
    }
}
