using System.Reflection;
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
public sealed class Runtime
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<GameObject> _destroyAtEnd = new();
    private readonly HashSet<(Component, string, Type)> _faults = new();
    private bool _building;
    private bool _anyDestroyed;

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

    /// <summary>Live objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;
    internal List<GameObject> ObjectList => _objects;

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

    // ---------------------------------------------------------------- objects

    /// <summary>Creates an object in the running scene. Its components' Awake runs as each is added while the object is active.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        go._inWorld = true;
        go._sceneGeneration = _generation;
        _objects.Add(go);
        if (parent != null) go.transform.SetParent(parent);
        else ComputeActive(go);
        return go;
    }

    private int _generation;

    /// <summary>Marks an object (and its children) to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.transform.parent != null) root = root.transform.parent.gameObject;
        root._survivesLoads = true;
    }

    /// <summary>The first active object with the tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o._destroyed && o._activeInHierarchy && o.tag == tag) return o;
        return null;
    }

    /// <summary>Finds a live object by name (active or not), in creation order; a '/' path walks children from a root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = nameOrPath.AsSpan(0, slash);
            var rest = nameOrPath.AsSpan(slash + 1);
            foreach (var o in _objects)
                if (!o._destroyed && o.transform.parent == null && rootName.SequenceEqual(o.name))
                {
                    var t = o.transform.FindPath(rest);
                    if (t != null) return t.gameObject;
                }
            return null;
        }
        foreach (var o in _objects)
            if (!o._destroyed && o.name == nameOrPath) return o;
        return null;
    }

    /// <summary>Every live component of a type, on active or inactive objects.</summary>
    public IEnumerable<T> FindAll<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o._destroyed) continue;
            foreach (var c in o._components)
                if (c is T t && !c._destroyed) yield return t;
        }
    }

    /// <summary>Adds every live component of a type, on active or inactive objects, to a list the caller keeps.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        foreach (var o in _objects)
        {
            if (o._destroyed) continue;
            foreach (var c in o._components)
                if (c is T t && !c._destroyed) into.Add(t);
        }
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o._destroyed) continue;
            foreach (var c in o._components)
                if (c is T t && !c._destroyed) return t;
        }
        return null;
    }

    internal void OnComponentAdded(GameObject go, Component c)
    {
        c._destroyed = go._destroyed;
        switch (c)
        {
            case Collider col: Physics.Register(col); break;
            case Body body: Physics.RegisterBody(body); break;
            case AudioSource src: Audio.Register(src); break;
        }
        if (c is not Behaviour b) return;
        _behaviours.Add(b);
        if (!_building && go._activeInHierarchy) Activate(b);
    }

    /// <summary>
    /// Brings an object's subtree up to date after a change of its own flag or its parent. The flags of the whole
    /// subtree change first and the callbacks follow, parents before children, so an Awake or OnEnable sees its
    /// children already active, as it does when a scene loads.
    /// </summary>
    private void ComputeActive(GameObject go)
    {
        if (!UpdateActiveFlags(go) || _building) return;
        if (go._activeInHierarchy) ActivateTree(go);
        else DeactivateTree(go);
    }

    /// <summary>False when the object's state did not change (then nothing below it changed either).</summary>
    private static bool UpdateActiveFlags(GameObject go)
    {
        bool active = go._activeSelf && go._inWorld && !go._destroyed &&
                      (go.transform.parent == null || go.transform.parent.gameObject._activeInHierarchy);
        if (active == go._activeInHierarchy) return false;
        go._activeInHierarchy = active;
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++) UpdateActiveFlags(kids[i].gameObject);
        return true;
    }

    // Each step re-reads the flags: a callback may hide, show or destroy what comes after it.
    private void ActivateTree(GameObject go)
    {
        if (!go._activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Behaviour b) Activate(b);
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++) ActivateTree(kids[i].gameObject);
    }

    private void DeactivateTree(GameObject go)
    {
        if (go._activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b._enabledCalled) { b._enabledCalled = false; SafeCall(b, "OnDisable", static x => x.OnDisable()); }
        Scheduler.StopRoutinesOf(go);
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++) DeactivateTree(kids[i].gameObject);
    }

    internal void RefreshActive(GameObject go) => ComputeActive(go);

    /// <summary>Awake on first activation, then OnEnable when enabled, then queued for Start.</summary>
    private void Activate(Behaviour b)
    {
        if (b._destroyed || b._gameObject == null || !b._gameObject._activeInHierarchy) return;
        if (!b._awoken)
        {
            b._awoken = true;
            SafeCall(b, "Awake", static x => x.Awake());
            if (b._destroyed || !b._gameObject._activeInHierarchy) return;
        }
        if (b._enabled && !b._enabledCalled)
        {
            b._enabledCalled = true;
            SafeCall(b, "OnEnable", static x => x.OnEnable());
            if (!b._started && !b._pendingStart) { b._pendingStart = true; _pendingStart.Add(b); }
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (_building || b._gameObject == null || !b._gameObject._activeInHierarchy) return;
        if (b._enabled) Activate(b);
        else if (b._enabledCalled) { b._enabledCalled = false; SafeCall(b, "OnDisable", static x => x.OnDisable()); }
    }

    internal void DestroyNow(GameObject go)
    {
        if (go._destroyed) return;
        var kids = go.transform.Children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyNow(kids[i].gameObject);
        bool wasActive = go._activeInHierarchy;
        // by index: nothing removes components before the end of the frame, and one added by OnDestroy goes too
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                if (wasActive && b._enabledCalled) { b._enabledCalled = false; SafeCall(b, "OnDisable", static x => x.OnDisable()); }
                if (b._awoken) SafeCall(b, "OnDestroy", static x => x.OnDestroy());
            }
            c._destroyed = true;
            Scheduler.CancelAll(c);
            Scheduler.StopRoutines(c);
        }
        go._destroyed = true;
        go._activeInHierarchy = false;
        _anyDestroyed = true;
    }

    internal void DestroyAtEndOfFrame(GameObject go)
    {
        if (!go._destroyed && !_destroyAtEnd.Contains(go)) _destroyAtEnd.Add(go);
    }

    /// <summary>Destroys one component now.</summary>
    public void DestroyComponent(Component c)
    {
        if (c._destroyed || c._gameObject == null) return;
        if (c is Behaviour b)
        {
            if (b._enabledCalled) { b._enabledCalled = false; SafeCall(b, "OnDisable", static x => x.OnDisable()); }
            if (b._awoken) SafeCall(b, "OnDestroy", static x => x.OnDestroy());
        }
        c._destroyed = true;
        Scheduler.CancelAll(c);
        Scheduler.StopRoutines(c);
        _anyDestroyed = true;
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Ends the running scene's objects (except survivors) and builds a prepared one, then runs Awake for it.</summary>
    internal void ReplaceScene(IPreparedScene prepared, Scene scene)
    {
        foreach (var o in _objects.ToArray())
            if (!o._destroyed && o.transform.parent == null && !o._survivesLoads) DestroyNow(o);
        RemoveDestroyed();
        // after the old scene's OnDestroy, which may still write, and before the new scene reads
        Prefs.Flush();
        _faults.Clear();
        _generation++;
        Scenes.SetActiveScene(scene);
        BuildScene(prepared.Build);
    }

    /// <summary>
    /// Builds objects with callbacks held back, then wakes them: Awake and OnEnable for every active object, in
    /// creation order. Called from inside another build, it leaves the waking to the outer one.
    /// </summary>
    public void BuildScene(Action<Runtime> build)
    {
        int firstObject = _objects.Count;
        bool nested = _building;
        _building = true;
        try { build(this); }
        finally { _building = nested; }
        // a build inside a build (a prefab in a scene) is woken with the outer one, once everything exists
        if (nested) return;
        for (int i = firstObject; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o._activeInHierarchy) continue;
            foreach (var c in o._components.ToArray())
                if (c is Behaviour b) Activate(b);
        }
    }

    /// <summary>Loads a scene at once (outside a frame), as the first scene of a run.</summary>
    public void LoadFirstScene(string name)
    {
        Scenes.LoadScene(name);
        Scenes.ProcessPending();
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds. See <see cref="Behaviour"/> for the order.</summary>
    public void Frame(float realDelta, IFrameRenderer? renderer = null)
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
            return;
        }
        // 1. input was fed by the host before this call
        Input.Recorder?.FrameStarting(realDelta);
        Clock.Advance(realDelta);
        // 2. pending scene load
        Scenes.ProcessPending();
        // 3. start
        RunStarts();
        // 4. physics, only while game time advances
        if (Clock.DeltaTime > 0f) Physics.Step();
        // 5. pointer events and key shortcuts to the UI
        Ui.ProcessInput();
        // 6. update
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b._started && b._enabled && !b._destroyed && b._gameObject!._activeInHierarchy && TypeInfo.Of(b).Update)
                SafeCall(b, "Update", static x => x.Update());
        }
        // 7. named requests and timed steps
        Scheduler.RunDue();
        // 8. after-updates
        n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b._started && b._enabled && !b._destroyed && b._gameObject!._activeInHierarchy && TypeInfo.Of(b).LateUpdate)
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

    private void RunStarts()
    {
        int n = _pendingStart.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _pendingStart[i];
            if (b._destroyed) { b._pendingStart = false; continue; }
            if (!b._enabled || !b._gameObject!._activeInHierarchy) continue; // stays queued
            b._pendingStart = false;
            b._started = true;
            SafeCall(b, "Start", static x => x.Start());
        }
        int w = 0;
        for (int r = 0; r < _pendingStart.Count; r++)
        {
            var b = _pendingStart[r];
            if (!b._pendingStart) continue;
            _pendingStart[w++] = b;
        }
        if (w < _pendingStart.Count) _pendingStart.RemoveRange(w, _pendingStart.Count - w);
    }

    private void RemoveDestroyed()
    {
        _anyDestroyed = false;
        foreach (var o in _objects)
            if (o._destroyed && o.transform.parent is { } p && !p.gameObject._destroyed)
                p.Children.Remove(o.transform);
        _objects.RemoveAll(static o => o._destroyed);
        _behaviours.RemoveAll(static b => b._destroyed);
        _pendingStart.RemoveAll(static b => b._destroyed);
        Physics.RemoveDestroyed();
        Audio.RemoveDestroyed();
        Scheduler.DropDestroyed();
        foreach (var o in _objects)
            if (o._components.Exists(static c => c._destroyed)) o._components.RemoveAll(static c => c._destroyed);
    }

    /// <summary>Calls a lifecycle step; a throw is reported once per behaviour, step and exception type.</summary>
    internal void SafeCall(Behaviour b, string step, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { ReportFault(b, step, e); }
    }

    internal void ReportFault(Component c, string step, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        if (_faults.Add((c, step, e.GetType())))
            Log.Error($"{c} {step}: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>Runs an action on behalf of a component with fault isolation (event handlers, button bindings).</summary>
    public void Guard(Component c, string step, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportFault(c, step, e); }
    }

    internal IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>Which lifecycle methods a behaviour type overrides, found once per type.</summary>
    internal sealed class TypeInfo
    {
        private static readonly Dictionary<Type, TypeInfo> Cache = new();
        public bool Update, LateUpdate, OnGui;

        public static TypeInfo Of(Behaviour b) => b._typeInfo ??= Lookup(b.GetType());

        private static TypeInfo Lookup(Type t)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(t, out var info)) return info;
                info = new TypeInfo
                {
                    Update = Overrides(t, nameof(Behaviour.Update)),
                    LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
                    OnGui = Overrides(t, nameof(Behaviour.OnGUI)),
                };
                Cache[t] = info;
                return info;
            }
        }

        private static bool Overrides(Type t, string method) =>
            t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
    }
}
