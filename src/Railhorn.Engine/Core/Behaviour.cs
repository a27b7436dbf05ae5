using Railhorn.Engine.Physics;

namespace Railhorn.Engine.Core;

/// <summary>
/// A component with a lifecycle. Order within one frame (pinned by tests):
/// input, pending scene load (old objects end, new objects get <see cref="Awake"/> then <see cref="OnEnable"/>),
/// <see cref="Start"/> for every enabled, active, not yet started behaviour, physics (only while game time advances),
/// pointer events to the UI, <see cref="Update"/>, named requests and timed steps that came due,
/// <see cref="LateUpdate"/>, drawing with GUI passes (<see cref="OnGUI"/>), end-of-frame destruction.
/// An exception thrown by any callback is logged once and the frame goes on: a missing scene reference stops only
/// the step that used it.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled;
    internal bool _pendingStart;
    internal Hosting.BehaviourTypeInfo? _typeInfo;

    /// <summary>Enabled behaviours on active objects get their frame calls. Setting it calls OnEnable/OnDisable.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null && !_destroyed) _gameObject.Runtime.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && _gameObject != null && !_destroyed && _gameObject.activeInHierarchy;

    /// <summary>The first time the object is active (scene load or later activation); before any Start.</summary>
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    /// <summary>Once, before the first Update, in the frame's start step.</summary>
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    /// <summary>Once per immediate-mode GUI pass: layout, repaint, and one pass per mouse event.</summary>
    public virtual void OnGUI() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
}
