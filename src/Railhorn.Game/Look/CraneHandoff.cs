using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Engine.World;
using Railhorn.Game.Layout;
using Railhorn.Game.Track;

namespace Railhorn.Game.Look;

/// <summary>
/// Makes a crane take its load off the wagon standing under it, in view. The empty hook hangs high over the line
/// while the train comes in. When the yard's cargo stop starts, the crane runs along its rails over the wagon
/// whose load the stop takes (<see cref="CargoPoint.trainTrailer2"/>) and lowers the hook onto that load as the
/// train rolls to a stand. Once the wagon stands, the load is lifted off the deck, swung across to the yard and
/// lowered there, all before the fade (it begins 3 s after entry), and it stays in the yard. The hoist that
/// follows is the crane's own rule: it takes the empty hook up from 3 s. When the stop takes nothing off the
/// train, the crane keeps its own load where it hangs.
/// </summary>
public class CraneHandoff : Behaviour
{
    public CargoPoint? cargoPoint;
    /// <summary>What runs along the rails to stand over the wagon (the gantry, the jib crane), along its parent's Z.</summary>
    public Transform? carrier;
    /// <summary>Most the carrier runs from where it stands, either way.</summary>
    public float reach = 22f;
    /// <summary>The parts that are the load itself, hidden while the hook is empty; they look like the wagon's load.</summary>
    public GameObject[] container = Array.Empty<GameObject>();
    /// <summary>The hook (spreader) parts, children of this object: raised while the hook is empty.</summary>
    public Transform[] hook = Array.Empty<Transform>();
    /// <summary>Cables from the crane's head down to the hook: their tops stay, their feet follow the hook.</summary>
    public Transform[] cables = Array.Empty<Transform>();
    /// <summary>What rides over the hook along the jib or girder (the trolley); it follows the hook across.</summary>
    public Transform? trolley;
    /// <summary>Height over the rails the empty hook hangs at, clear of the locomotive.</summary>
    public float hangHeight = 8f;
    /// <summary>Seconds at least to come over and down onto the wagon's load.</summary>
    public float lower = 1.3f;
    /// <summary>Where the load is set down, across the line from the track's centre (the yard's X).</summary>
    public float dropAcross = -4f;
    /// <summary>Height over the rails the load's foot is set down at.</summary>
    public float dropHeight;
    /// <summary>How high the load is lifted off the deck before it swings.</summary>
    public float liftHeight = 3f;
    /// <summary>Seconds after entry the load is down in the yard: before the fade at 3.</summary>
    public float setDownBy = 2.85f;
    /// <summary>The shortest lift, swing and set-down: a train still rolling at this point is not waited for.</summary>
    public float shortestCarry = 1.1f;

    private enum Phase { Waiting, Approach, Carry, Done }
    private Phase _phase;
    private float _stop, _rise, _carryFrom, _carrySpan, _pickFoot;
    private Vector3 _from, _pick, _pickMiddle, _lastWagon;
    private Vector3[] _hookRest = Array.Empty<Vector3>();
    private float[] _cableTops = Array.Empty<float>(), _cableFeet = Array.Empty<float>();
    private Vector2[] _cableAcross = Array.Empty<Vector2>();
    private Vector2 _trolleyAcross;
    private bool _unloads;
    private BoxCollider? _trigger;
    private Vector3 _triggerAt;
    private MeshRenderer[] _wagonLook = Array.Empty<MeshRenderer>();
    // what the hook holds: the wagon's own load pieces (logs stay logs), or the crane's load when the wagon's is one shape
    private Transform[] _carried = Array.Empty<Transform>();
    private Vector3[] _carriedRest = Array.Empty<Vector3>();

    /// <summary>Where a wagon's load stands: the centre of its first shape, as the hook holds a load.</summary>
    public static Vector3 LoadCentre(GameObject load)
    {
        if (load.GetComponent<MeshRenderer>() != null) return load.transform.position;
        var t = load.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.GetComponent<MeshRenderer>() != null) return t.GetChild(i).position;
        return t.position;
    }

    /// <summary>True once the load has been set down in the yard.</summary>
    public bool SetDown => _phase == Phase.Done;

    public override void Awake()
    {
        var wagonLoad = cargoPoint?.trainTrailer2;
        var wagon = wagonLoad != null ? Carriage(wagonLoad.transform) : null;
        _unloads = wagon != null;
        _cableTops = new float[cables.Length];
        for (int i = 0; i < cables.Length; i++) _cableTops[i] = cables[i].position.Y + cables[i].localScale.Y * 0.5f;
        if (_unloads)
        {
            // the load waits where the wagon's load will stand: its foot on the wagon's deck
            float foot = container.Length > 0 && container[0] != null
                ? container[0].transform.localScale.Y * 0.5f - container[0].transform.localPosition.Y : 0f;
            float above = wagonLoad!.transform.position.Y - wagon!.position.Y + foot;
            float drop = transform.position.Y - (Rails + above);
            transform.position = transform.position with { Y = Rails + above };
            // the trigger stays where it hung, so the hoist takes it out of the cargo zone when it always did
            if (GetComponent<BoxCollider>() is { } trigger) trigger.center += Vector3.UnitY * drop;
            float hookY = hook.Length > 0 ? hook[0].position.Y : transform.position.Y;
            _rise = MathF.Max(0f, Rails + hangHeight - hookY);
            _wagonLook = Renderers(wagonLoad);
        }
        _hookRest = new Vector3[hook.Length];
        for (int i = 0; i < hook.Length; i++) _hookRest[i] = hook[i].localPosition;
        float hookAt = HookAt;
        _cableFeet = new float[cables.Length];
        _cableAcross = new Vector2[cables.Length];
        var hookXZ = HookXZ;
        for (int i = 0; i < cables.Length; i++)
        {
            _cableFeet[i] = cables[i].position.Y - cables[i].localScale.Y * 0.5f - hookAt;
            _cableAcross[i] = new Vector2(cables[i].position.X, cables[i].position.Z) - hookXZ;
        }
        if (trolley != null) _trolleyAcross = new Vector2(trolley.position.X, trolley.position.Z) - hookXZ;
        _trigger = GetComponent<BoxCollider>();
        if (_trigger != null) _triggerAt = transform.TransformPoint(_trigger.center);
        if (_unloads)
        {
            ShowContainer(false);
            Hook(_rise, 0f);
        }
        FollowHook();
    }

    private float Rails => cargoPoint!.transform.parent?.position.Y ?? cargoPoint.transform.position.Y;
    private float HookAt => hook.Length > 0 ? hook[0].position.Y : transform.position.Y;
    private Vector2 HookXZ { get { var p = hook.Length > 0 ? hook[0].position : transform.position; return new Vector2(p.X, p.Z); } }

    public override void Update()
    {
        if (!_unloads || cargoPoint?.trainTrailer2 is not { } wagonLoad) return;
        switch (_phase)
        {
            case Phase.Waiting:
                // this yard's stop: the cargo flag with the wagon at hand
                if (!CargoPoint.isTrigger || Vector3.Distance(wagonLoad.transform.position, transform.position) > reach + 30f) return;
                _phase = Phase.Approach;
                _stop = 0f;
                _from = transform.position;
                _lastWagon = LoadCentre(wagonLoad);
                Approach(wagonLoad);
                break;
            case Phase.Approach:
                _stop += Time.DeltaTime;
                Approach(wagonLoad);
                break;
            case Phase.Carry:
                _stop += Time.DeltaTime;
                Carry();
                break;
        }
        KeepTriggerInPlace();
    }

    // over the wagon and down onto its load, following it as it rolls to a stand; the carry starts once it stands
    private void Approach(GameObject wagonLoad)
    {
        var at = LoadCentre(wagonLoad);
        float k = Smooth(Math.Clamp(_stop / MathF.Max(lower, 1e-3f), 0f, 1f));
        MoveOver(Vector3.Lerp(_from, at, k));
        Hook(_rise * (1f - k), 0f);
        float moved = Time.DeltaTime > 0f ? Vector3.Distance(at, _lastWagon) / Time.DeltaTime : 0f;
        _lastWagon = at;
        bool stands = moved < 0.05f && Time.DeltaTime > 0f;
        if ((_stop >= lower && stands) || _stop >= setDownBy - shortestCarry)
        {
            _phase = Phase.Carry;
            _pick = at;
            _pickFoot = wagonLoad.transform.position.Y;
            _pickMiddle = wagonLoad.transform.position;
            _carryFrom = _stop;
            _carrySpan = MathF.Max(setDownBy - _stop, 0.2f);
            TakeLoad(wagonLoad);
        }
    }

    // the wagon's load pieces go onto the hook as they are; a load of one shape (a heap of stone) is shown by the
    // crane's own look-alike while the wagon's is hidden. The load object itself is left to the cargo stop.
    private void TakeLoad(GameObject wagonLoad)
    {
        var t = wagonLoad.transform;
        var pieces = new List<Transform>();
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.GetComponent<MeshRenderer>() != null) pieces.Add(t.GetChild(i));
        if (pieces.Count == 0 || wagonLoad.GetComponent<MeshRenderer>() != null)
        {
            foreach (var r in _wagonLook) r.enabled = false;
            ShowContainer(true);
            pieces.Clear();
            foreach (var part in container) if (part != null) pieces.Add(part.transform);
        }
        else
        {
            foreach (var piece in pieces) Keep(piece, transform);
        }
        _carried = pieces.ToArray();
        _carriedRest = new Vector3[_carried.Length];
        for (int i = 0; i < _carried.Length; i++) _carriedRest[i] = _carried[i].localPosition;
    }

    private static void Keep(Transform t, Transform? parent)
    {
        var (p, r) = (t.position, t.rotation);
        t.SetParent(parent);
        t.position = p;
        t.rotation = r;
    }

    // lifted, swung across to the yard, lowered: a third of the time each
    private void Carry()
    {
        float u = Math.Clamp((_stop - _carryFrom) / _carrySpan, 0f, 1f);
        var yard = carrier?.parent ?? transform.parent;
        var across = yard != null ? Vector3.Normalize(yard.TransformDirection(Vector3.UnitX)) : Vector3.UnitX;
        var centre = yard != null ? yard.position : Vector3.Zero;
        // the load's own middle comes to stand at dropAcross, wherever on it the hook holds
        var dropAt = _pick + across * (dropAcross - Vector3.Dot(_pickMiddle - centre, across));
        float down = Rails + dropHeight - _pickFoot;
        float lift = Smooth(Math.Clamp(u * 3f, 0f, 1f)) * liftHeight;
        float swing = Smooth(Math.Clamp(u * 3f - 1f, 0f, 1f));
        float set = Smooth(Math.Clamp(u * 3f - 2f, 0f, 1f));
        MoveOver(Vector3.Lerp(_pick, dropAt, swing));
        float y = lift + (down - liftHeight) * set;
        Hook(y, y);
        if (u >= 1f) Release();
    }


    // the load stays in the yard: it leaves the hoist, which the crane takes up and away later
    private void Release()
    {
        _phase = Phase.Done;
        var yard = carrier?.parent ?? transform.parent;
        foreach (var piece in _carried) Keep(piece, yard);
    }

    private void MoveOver(Vector3 point)
    {
        var miss = point - transform.position;
        miss.Y = 0f;
        var space = carrier?.parent ?? transform.parent;
        var along = space != null ? Vector3.Normalize(space.TransformDirection(Vector3.UnitZ)) : Vector3.UnitZ;
        var across = space != null ? Vector3.Normalize(space.TransformDirection(Vector3.UnitX)) : Vector3.UnitX;
        if (carrier != null)
        {
            float z = carrier.localPosition.Z + Vector3.Dot(miss, along);
            carrier.localPosition = carrier.localPosition with { Z = z };
        }
        transform.localPosition = transform.localPosition with { X = transform.localPosition.X + Vector3.Dot(miss, across) };
    }

    // the crane's trigger keeps its place along and across the line whatever the carrier does: running over the
    // wagon is for the eye and must not take it out of the cargo zone; the hoist still lifts it out as it always did
    private void KeepTriggerInPlace()
    {
        if (_trigger == null || !Matrix4x4.Invert(transform.localToWorldMatrix, out var toLocal)) return;
        var now = transform.TransformPoint(_trigger.center);
        _trigger.center = Vector3.Transform(now with { X = _triggerAt.X, Z = _triggerAt.Z }, toLocal);
    }

    public override void LateUpdate() => FollowHook();

    private void Hook(float hookUp, float loadUp)
    {
        for (int i = 0; i < hook.Length; i++) hook[i].localPosition = _hookRest[i] + Vector3.UnitY * hookUp;
        if (_phase != Phase.Carry) return;
        for (int i = 0; i < _carried.Length; i++) _carried[i].localPosition = _carriedRest[i] + Vector3.UnitY * loadUp;
    }

    // the cables reach down to wherever the hook is, and they and the trolley stand over it
    private void FollowHook()
    {
        float hookAt = HookAt;
        var over = HookXZ;
        for (int i = 0; i < cables.Length; i++)
        {
            var c = cables[i];
            float length = MathF.Max(_cableTops[i] - (hookAt + _cableFeet[i]), 0.05f);
            var xz = over + _cableAcross[i];
            c.position = new Vector3(xz.X, _cableTops[i] - length * 0.5f, xz.Y);
            c.localScale = c.localScale with { Y = length };
        }
        if (trolley != null)
        {
            var xz = over + _trolleyAcross;
            trolley.position = new Vector3(xz.X, trolley.position.Y, xz.Y);
        }
    }

    private void ShowContainer(bool on)
    {
        foreach (var part in container)
            if (part != null && part.activeSelf != on) part.SetActive(on);
    }

    private static MeshRenderer[] Renderers(GameObject load)
    {
        var list = new List<MeshRenderer>();
        if (load.GetComponent<MeshRenderer>() is { } own) list.Add(own);
        var t = load.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.GetComponent<MeshRenderer>() is { } r) list.Add(r);
        return list.ToArray();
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
