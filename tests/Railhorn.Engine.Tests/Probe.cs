using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;

namespace Railhorn.Engine.Tests;

/// <summary>
/// Writes its lifecycle, its physics events and its named requests into a shared list as "Id.Step".
/// Update and LateUpdate are not written (they would drown the rest); hook them instead.
/// </summary>
internal sealed class Probe : Behaviour
{
    public List<string> Events = new();
    public string Id = "p";
    public Action<Probe>? OnAwake, OnUpdate, OnLateUpdate, OnDestroyed;
    public int Updates;

    public long Frame => IsAttached ? Engine.Clock.FrameCount : -1;

    public override void Awake() { Events.Add($"{Id}.Awake"); OnAwake?.Invoke(this); }
    public override void OnEnable() => Events.Add($"{Id}.OnEnable");
    public override void OnDisable() => Events.Add($"{Id}.OnDisable");
    public override void Start() => Events.Add($"{Id}.Start");
    public override void Update() { Updates++; OnUpdate?.Invoke(this); }
    public override void LateUpdate() => OnLateUpdate?.Invoke(this);
    public override void OnDestroy() { Events.Add($"{Id}.OnDestroy"); OnDestroyed?.Invoke(this); }
    public override void OnTriggerEnter(Collider other) => Events.Add($"{Id}.Enter:{other.name}/{other.tag}");
    public override void OnTriggerExit(Collider other) => Events.Add($"{Id}.Exit:{other.name}/{other.tag}");
    public override void OnCollisionEnter(Collision c) => Events.Add($"{Id}.Hit:{c.gameObject.name}/{c.collider.tag}");

    // targets of named requests
    public void Ping() => Events.Add($"{Id}.Ping@{Frame}");
    public void Pong() => Events.Add($"{Id}.Pong@{Frame}");
    public void Pang() => Events.Add($"{Id}.Pang@{Frame}");
    public int Counted() { Events.Add($"{Id}.Counted@{Frame}"); return Events.Count; }
    private void Hidden() => Events.Add($"{Id}.Hidden@{Frame}");
    public void Fails() => throw new InvalidOperationException("no");
}
