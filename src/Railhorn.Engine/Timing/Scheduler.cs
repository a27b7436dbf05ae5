/*
 * Runs component methods at a later game time, and steps enumerators that pause between steps.
 * Requests and routines wait in two lists; the frame's call to RunDue reads the game clock, runs
 * what is due in list order and then compacts. Cancelling or stopping nulls an entry's Target or
 * Owner instead of removing it, so indexes stay valid when a callback cancels work in the middle
 * of a pass. An inactive object loses its routines when RunDue reaches them, but its named
 * requests still run, since those check only for destruction.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Reflection;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Timing;

/// <summary>
/// Named requests and timed steps, both in game time. Method names are resolved once per type and cached
/// as compiled delegates, so a request costs no reflection and, in steady state, no allocation.
/// </summary>
public sealed class Scheduler
{
    private struct Request
    {
        /// <summary>
        /// Null marks the entry as cancelled or already run; it stays in the list until the next
        /// compaction.
        /// </summary>
        public Component? Target;
        public Action<Component> Action;
        public double Due;
    }

    private struct Routine
    {
        public Component? Owner;
        public IEnumerator Steps;
        /// <summary>
        /// Used only while ResumeFrame is 0; otherwise the frame number decides.
        /// </summary>
        public double ResumeAt;
        public long ResumeFrame;
    }

    /// <summary>
    /// Shared by all schedulers, hence the lock. A null value records that the lookup failed, so a
    /// wrong name is not searched for again.
    /// </summary>
    private static readonly Dictionary<(Type, string), Action<Component>?> MethodCache = new();
    private static readonly object CacheLock = new();

    private readonly Runtime _runtime;
    /// <summary>
    /// The count includes entries already cancelled but not yet compacted away.
    /// </summary>
    private readonly List<Request> _requests = new();
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Keeps a request repeated every frame with a wrong name down to one log line per type and
    /// name.
    /// </summary>
    private readonly HashSet<(Type, string)> _reportedUnknown = new();

    internal Scheduler(Runtime runtime) { _runtime = runtime; }

    /// <summary>Pending named requests, for tests and diagnostics.</summary>
    public int PendingRequests => _requests.Count;
    public int RunningRoutines => _routines.Count;

    public static Action<Component>? Resolve([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string methodName)
    {
        lock (CacheLock)
        {
            if (MethodCache.TryGetValue((type, methodName), out var cached)) return cached;
            Action<Component>? action = null;
            // Type.EmptyTypes picks the overload without parameters. Reflection does not return a
            // base class's private methods here, so such a method must be at least protected to be
            // found through a derived type.
            var method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (method != null) action = MethodCalls.Of(type, method);
            MethodCache[(type, methodName)] = action;
            return action;
        }
    }

    /// <summary>True when the type has a parameterless method of that name a request could run.</summary>
    public static bool CanInvoke([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string methodName) => Resolve(type, methodName) != null;

    internal void Invoke(Component target, string methodName, float seconds)
    {
        if (target.IsDestroyed) return;
        var action = Resolve(target.GetType(), methodName);
        if (action == null)
        {
            if (_reportedUnknown.Add((target.GetType(), methodName)))
                _runtime.Log.Error($"named request: {target.GetType().Name} has no method '{methodName}' ({target})");
            return;
        }
        // Zero or negative seconds make the request due at once, yet it still waits for a RunDue
        // pass. Repeated requests for one method are all kept, and each runs.
        _requests.Add(new Request { Target = target, Action = action, Due = _runtime.Clock.Time + seconds });
    }

    internal void CancelAll(Component target)
    {
        // The span lets the struct entries be changed in place. It is valid only while the list
        // does not grow, so nothing in this loop may add a request.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_requests);
        for (int i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i].Target, target)) span[i].Target = null;
    }

    internal void StartRoutine(Component owner, IEnumerator steps)
    {
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy) return;
        var r = new Routine { Owner = owner, Steps = steps };
        // The first step runs immediately, inside the caller; a sequence that ends or throws
        // before its first wait is never stored.
        if (Advance(ref r)) _routines.Add(r);
    }

    internal void StopRoutines(Component owner)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_routines);
        for (int i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i].Owner, owner)) span[i].Owner = null;
    }

    /// <summary>Ends the routines of every component on an object that went inactive.</summary>
    internal void StopRoutinesOf(GameObject obj)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_routines);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner is { } o && o._gameObject == obj) span[i].Owner = null;
    }

    /// <summary>Runs the step until its next wait; false when it has ended.</summary>
    private bool Advance(ref Routine r)
    {
        bool more;
        try { more = r.Steps.MoveNext(); }
        catch (Exception e)
        {
            // A step that throws ends its routine, because false makes both callers drop it.
            _runtime.ReportFault(r.Owner!, "timed step", e);
            return false;
        }
        if (!more) return false;
        switch (r.Steps.Current)
        {
            case WaitForSeconds w:
                // At game time 10.0 a wait of 0.5 gives 10.5. This is scaled time, so a time scale
                // of 0 holds the routine here.
                r.ResumeAt = _runtime.Clock.Time + w.Seconds;
                r.ResumeFrame = 0;
                break;
            default:
                // null or anything else: wait one frame
                r.ResumeAt = double.NegativeInfinity;
                // In frame 41 this gives 42, so a routine started earlier in a frame does not step
                // again when RunDue comes in that same frame.
                r.ResumeFrame = _runtime.Clock.FrameCount + 1;
                break;
        }
        return true;
    }

    /// <summary>Runs the requests and timed steps that have come due. Frame step 7.</summary>
    internal void RunDue()
    {
        var clock = _runtime.Clock;
        // The count is taken before the loop: a request added by a running action lands past n and
        // waits for the next pass, so a method that requests itself with zero delay cannot loop
        // forever.
        int n = _requests.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _requests[i];
            if (r.Target == null || !clock.HasCome(r.Due)) continue;
            var target = r.Target;
            r.Target = null;
            // The cleared entry is stored before the action runs, so one that throws is not run
            // again. Indexing replaces a span here because the action may add requests and make
            // the list reallocate.
            _requests[i] = r;
            if (target.IsDestroyed) continue;
            try { r.Action(target); }
            catch (Exception e) { _runtime.ReportFault(target, "named request", e); }
        }
        Compact(_requests, static x => x.Target == null);

        n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.Owner == null) continue;
            if (r.Owner.IsDestroyed || !r.Owner.gameObject.activeInHierarchy) { r.Owner = null; _routines[i] = r; continue; }
            // A positive ResumeFrame means a wait by frame, which passes even while game time is
            // frozen.
            bool due = r.ResumeFrame > 0 ? clock.FrameCount >= r.ResumeFrame : clock.HasCome(r.ResumeAt);
            if (!due) continue;
            bool more = Advance(ref r);
            // the step may have stopped its own component's routines while it ran
            if (!more || _routines[i].Owner == null) r.Owner = null;
            // The step worked on a copy, so its new resume point must be written back. Writing it
            // without the check above would restore an Owner that StopRoutines had just cleared.
            _routines[i] = r;
        }
        Compact(_routines, static x => x.Owner == null);
    }

    /// <summary>
    /// Must not be called from within RunDue's loops, as compacting shifts the entries their
    /// indexes refer to.
    /// </summary>
    internal void DropDestroyed()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_requests);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Target is { IsDestroyed: true }) span[i].Target = null;
        Compact(_requests, static x => x.Target == null);
        var rs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_routines);
        for (int i = 0; i < rs.Length; i++)
            if (rs[i].Owner is { IsDestroyed: true }) rs[i].Owner = null;
        Compact(_routines, static x => x.Owner == null);
    }

    /// <summary>
    /// Keeps the survivors in order, so requests due in the same pass run in the order they were
    /// made. For A, dead, B, C: B moves to index 1, C to 2, w ends at 3 and one trailing entry is
    /// removed.
    /// </summary>
    private static void Compact<T>(List<T> list, Func<T, bool> dead)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var item = list[r];
            if (dead(item)) continue;
            if (w != r) list[w] = item;
            w++;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}
