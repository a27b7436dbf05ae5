using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Timing;

namespace Railhorn.Engine.Core;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. A component made with <c>new</c> and never
/// attached is "detached": it has no object, no runtime, and never receives engine calls.
/// </summary>
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component
{
    /// <summary>
    /// What the engine finds by name on a component type: the constructor a scene file makes it with, the
    /// fields it sets, the methods buttons and named requests call. Every component type keeps these in a
    /// trimmed build.
    /// </summary>
    public const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicFields |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    internal GameObject? _gameObject;
    internal bool _destroyed;

    /// <summary>The object this component is attached to; null for a detached component.</summary>
    public GameObject gameObject => _gameObject ?? throw new NullReferenceException($"{GetType().Name} is not attached to an object");

    /// <summary>True when attached to an object.</summary>
    public bool IsAttached => _gameObject != null;

    public Transform transform => gameObject.transform;

    /// <summary>True once the component or its object was destroyed. Detached components are never destroyed.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>The runtime that owns the object.</summary>
    public Runtime Engine => gameObject.Runtime;

    public string name => gameObject.name;
    public string tag => gameObject.tag;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    // Shortcuts for the services every behaviour uses.
    public GameClock Time => Engine.Clock;
    public Storage.PreferencesStore Prefs => Engine.Prefs;
    public Log Log => Engine.Log;
    public SceneManager Scenes => Engine.Scenes;
    public Input.InputState Input => Engine.Input;

    /// <summary>
    /// Runs the public parameterless method <paramref name="methodName"/> of this component after
    /// <paramref name="seconds"/> of game time. Requests due in the same frame run in the order they were made.
    /// The request is dropped when the object is destroyed, not when it is hidden.
    /// </summary>
    public void Invoke(string methodName, float seconds) => Engine.Scheduler.Invoke(this, methodName, seconds);

    /// <summary>Cancels every pending named request of this component.</summary>
    public void CancelInvoke() => Engine.Scheduler.CancelAll(this);

    /// <summary>
    /// Starts a timed step. It runs at once up to its first wait; waits are in game time. It ends without
    /// running further when the object is deactivated or destroyed.
    /// </summary>
    public void StartCoroutine(IEnumerator routine) => Engine.Scheduler.StartRoutine(this, routine);

    public void StopAllCoroutines() => Engine.Scheduler.StopRoutines(this);

    /// <summary>Destroys an object now: it stops receiving calls at once and leaves the scene at the end of the frame.</summary>
    public void Destroy(GameObject target) => target.Runtime.DestroyNow(target);

    /// <summary>Destroys an object at the end of the current frame.</summary>
    public void DestroyAtEndOfFrame(GameObject target) => target.Runtime.DestroyAtEndOfFrame(target);

    public override string ToString() => _gameObject == null ? $"{GetType().Name} (detached)" : $"{_gameObject.Path}:{GetType().Name}";
}
