using Railhorn.Engine.Audio;
using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;

namespace Railhorn.Engine.Hosting;

// lifetime: activation (Awake, OnEnable), enabling, destruction now or at the end of the frame
public sealed partial class Runtime
{
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<GameObject> _destroyAtEnd = new();
    private bool _anyDestroyed;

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

    internal IReadOnlyList<Behaviour> Behaviours => _behaviours;
}
