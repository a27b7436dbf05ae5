using Railhorn.Engine.Core;

namespace Railhorn.Engine.Hosting;

// scenes: replacing the running scene and building objects with their callbacks held back
public sealed partial class Runtime
{
    private bool _building;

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

    /// <summary>
    /// Builds objects and leaves them asleep: no Awake, OnEnable or Start ever runs for them. For a scratch
    /// runtime in which a host looks a scene over ahead of time (what its generators make, say), never for
    /// the game's own.
    /// </summary>
    public void BuildAsleep(Action<Runtime> build)
    {
        bool nested = _building;
        _building = true;
        try { build(this); }
        finally { _building = nested; }
    }

    /// <summary>Loads a scene at once (outside a frame), as the first scene of a run.</summary>
    public void LoadFirstScene(string name)
    {
        Scenes.LoadScene(name);
        Scenes.ProcessPending();
    }

    /// <summary>
    /// Loads a scene that was prepared already (checked before the window opened, say) at once, as the first
    /// scene of a run, without preparing it again.
    /// </summary>
    public void LoadFirstScene(string exactName, IPreparedScene prepared) => Scenes.Replace(exactName, prepared);
}
