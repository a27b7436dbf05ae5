using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Engine.World;
using Railhorn.Game.Layout;
using Railhorn.Game.Track;

namespace Railhorn.Game.Look;

/// <summary>
/// Makes a crane take its load off the wagon standing under it. The crane's load (the object the hoist lifts)
/// waits at the height of the wagon's load, hidden, while its empty hook hangs high over the line for the train
/// to pass under. When the yard's cargo stop starts, the crane runs along its rails over the wagon whose load
/// the stop takes (<see cref="CargoPoint.trainTrailer2"/>) and lowers the hook onto that load, inside the three
/// seconds before the hoist begins; the load shows on the hook from the moment it goes from the wagon, so it
/// rises from the wagon's deck. The cables reach down to the hook wherever it is. When the stop takes nothing
/// off the train, the crane keeps its own load where it hangs.
/// </summary>
public class CraneHandoff : Behaviour
{
    public CargoPoint? cargoPoint;
    /// <summary>What runs along the rails to stand over the wagon (the gantry, the jib crane), along its parent's Z.</summary>
    public Transform? carrier;
    /// <summary>Most the carrier runs from where it stands, either way.</summary>
    public float reach = 22f;
    /// <summary>The parts that are the load itself, hidden while the hook is empty.</summary>
    public GameObject[] container = Array.Empty<GameObject>();
    /// <summary>The hook (spreader) parts, children of this object: raised while the hook is empty.</summary>
    public Transform[] hook = Array.Empty<Transform>();
    /// <summary>Cables from the crane's head down to the hook: their tops stay, their feet follow the hook.</summary>
    public Transform[] cables = Array.Empty<Transform>();
    /// <summary>Height over the rails the empty hook hangs at, clear of the locomotive.</summary>
    public float hangHeight = 8f;
    /// <summary>Seconds to come over and down onto the wagon's load; the hoist begins at 3.</summary>
    public float lower = 2.6f;

    private float _stop = -1f, _rise, _fromX;
    private Vector3 _carrierRest, _fromCarrier;
    private Vector3[] _hookRest = Array.Empty<Vector3>();
    private float[] _cableTops = Array.Empty<float>(), _cableFeet = Array.Empty<float>();
    private bool _unloads;
    private BoxCollider? _trigger;
    private Vector3 _triggerAt;

    /// <summary>Where a wagon's load stands: the centre of its first shape, as the hook holds a load.</summary>
    public static Vector3 LoadCentre(GameObject load)
    {
        if (load.GetComponent<MeshRenderer>() != null) return load.transform.position;
        var t = load.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.GetComponent<MeshRenderer>() != null) return t.GetChild(i).position;
        return t.position;
    }

    public override void Awake()
    {
        var wagonLoad = cargoPoint?.trainTrailer2;
        var wagon = wagonLoad != null ? Carriage(wagonLoad.transform) : null;
        _unloads = wagon != null;
        // the cables were drawn to end at the crane's head: their tops stay there whatever the hook does
        _cableTops = new float[cables.Length];
        for (int i = 0; i < cables.Length; i++) _cableTops[i] = cables[i].position.Y + cables[i].localScale.Y * 0.5f;
        if (_unloads)
        {
            // the load waits where the wagon's load will stand: the hoist lifts it from there
            // the foot of the crane's load on the wagon's deck, where the wagon's own load stands
            float foot = container.Length > 0 && container[0] != null
                ? container[0].transform.localScale.Y * 0.5f - container[0].transform.localPosition.Y : 0f;
            float above = wagonLoad!.transform.position.Y - wagon!.position.Y + foot;
            float rails = cargoPoint!.transform.parent?.position.Y ?? cargoPoint.transform.position.Y;
            float drop = transform.position.Y - (rails + above);
            transform.position = transform.position with { Y = rails + above };
            // the trigger stays where it hung, so the hoist takes it out of the cargo zone when it always did
            if (GetComponent<BoxCollider>() is { } trigger) trigger.center += Vector3.UnitY * drop;
            float hookY = hook.Length > 0 ? hook[0].position.Y : transform.position.Y;
            _rise = MathF.Max(0f, rails + hangHeight - hookY);
        }
        _hookRest = new Vector3[hook.Length];
        for (int i = 0; i < hook.Length; i++) _hookRest[i] = hook[i].localPosition;
        _cableFeet = new float[cables.Length];
        float hookAt = hook.Length > 0 ? hook[0].position.Y : transform.position.Y;
        for (int i = 0; i < cables.Length; i++)
            _cableFeet[i] = cables[i].position.Y - cables[i].localScale.Y * 0.5f - hookAt;
        if (carrier != null) _carrierRest = carrier.localPosition;
        _trigger = GetComponent<BoxCollider>();
        if (_trigger != null) _triggerAt = transform.TransformPoint(_trigger.center);
        if (_unloads)
        {
            ShowContainer(false);
            RaiseHook(1f);
        }
        FollowHook();
    }

    public override void Update()
    {
        if (!_unloads || cargoPoint?.trainTrailer2 is not { } wagonLoad) return;
        if (_stop < 0f)
        {
            // this yard's stop: the cargo flag with the wagon at hand
            if (!CargoPoint.isTrigger || Vector3.Distance(wagonLoad.transform.position, transform.position) > reach + 30f) return;
            _stop = 0f;
            _fromCarrier = carrier?.localPosition ?? default;
            _fromX = transform.localPosition.X;
        }
        else _stop += Time.DeltaTime;

        // over the wagon until the load leaves it: the train may still be rolling to a stand
        if (!wagonLoad.activeSelf) return;
        float t = Smooth(Math.Clamp(_stop / MathF.Max(lower, 1e-3f), 0f, 1f));
        var miss = LoadCentre(wagonLoad) - transform.position;
        miss.Y = 0f;
        var space = carrier?.parent ?? transform.parent;
        var along = space != null ? Vector3.Normalize(space.TransformDirection(Vector3.UnitZ)) : Vector3.UnitZ;
        var across = space != null ? Vector3.Normalize(space.TransformDirection(Vector3.UnitX)) : Vector3.UnitX;
        if (carrier != null)
        {
            // the carrier runs along its rails
            float goal = Math.Clamp(carrier.localPosition.Z + Vector3.Dot(miss, along) - _carrierRest.Z, -reach, reach) + _carrierRest.Z;
            carrier.localPosition = carrier.localPosition with { Z = _fromCarrier.Z + (goal - _fromCarrier.Z) * t };
        }
        // and the hook's trolley across, for a wagon that stands a little to one side on a curve
        float side = transform.localPosition.X + Vector3.Dot(miss, across);
        transform.localPosition = transform.localPosition with { X = _fromX + (side - _fromX) * t };
        RaiseHook(1f - t);
        KeepTriggerInPlace();
    }

    // the crane's trigger keeps its place along and across the line whatever the carrier does: running over the
    // wagon is for the eye and must not take it out of the cargo zone; the hoist still lifts it out as it always did
    private void KeepTriggerInPlace()
    {
        if (_trigger == null || !Matrix4x4.Invert(transform.localToWorldMatrix, out var toLocal)) return;
        var now = transform.TransformPoint(_trigger.center);
        _trigger.center = Vector3.Transform(now with { X = _triggerAt.X, Z = _triggerAt.Z }, toLocal);
    }

    // after the frame's timed steps (the stop takes the wagon's load, the hoist lifts): the load is on the hook
    // from the moment it leaves the wagon, and the cables reach down to wherever the hook now is
    public override void LateUpdate()
    {
        if (_unloads && _stop >= 0f && cargoPoint?.trainTrailer2 is { } wagonLoad) ShowContainer(!wagonLoad.activeSelf);
        FollowHook();
    }

    private void RaiseHook(float share)
    {
        for (int i = 0; i < hook.Length; i++) hook[i].localPosition = _hookRest[i] + Vector3.UnitY * (_rise * share);
    }

    private void FollowHook()
    {
        float hookAt = hook.Length > 0 ? hook[0].position.Y : transform.position.Y;
        for (int i = 0; i < cables.Length; i++)
        {
            var c = cables[i];
            float length = MathF.Max(_cableTops[i] - (hookAt + _cableFeet[i]), 0.05f);
            c.position = c.position with { Y = _cableTops[i] - length * 0.5f };
            c.localScale = c.localScale with { Y = length };
        }
    }

    private void ShowContainer(bool on)
    {
        foreach (var part in container)
            if (part != null && part.activeSelf != on) part.SetActive(on);
    }

    /// <summary>The wagon (or locomotive) a load rides on, or null when it is not on the train.</summary>
    private static Transform? Carriage(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<CarriageFollower>() != null || p.gameObject.GetComponent<Train.TrainController>() != null) return p;
        return null;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
