using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Physics;
using Railhorn.Game.Animals;
using Railhorn.Game.Platform;
using Railhorn.Game.Scoring;
using Railhorn.Game.Track;

namespace Railhorn.Game.Autoplay;

// Stop planning: how far the front may still go, and for what (zones, animals, traffic, crossing trains).
public partial class AutoDriver
{
    private const float StationMargin = 5.5f;   // train front this far before a station zone's far end
    private const float DestinationDepth = 8f;  // train front this far into the destination zone
    private const float CrashMargin = 3f;
    private const float AnimalMargin = 3f;
    private const float CrossingMargin = 3.6f;
    private const float DiamondMargin = 6f;     // train front this far before the crossing line
    private const float CrossingTrainClear = 32f; // a crossing train running away this far off has cleared the diamond
    private const float CorridorHalfWidth = 4.2f; // a car's centre nearer the line than this is in the train's way

    private readonly List<StationPoint> _stations = new();
    private readonly List<CargoPoint> _cargoPoints = new();
    private readonly List<WaypointMover> _movers = new();
    private readonly List<destinationPoint> _destinations = new();
    private readonly List<TrainCrash> _crashes = new();
    private readonly List<AnimalWalker> _animals = new();
    private readonly List<CarBlast> _cars = new();
    private readonly List<PracticeComplete> _ends = new();

    private readonly Dictionary<GameObject, string> _labels = new();

    /// <summary>The distance the train's front may still go before it must stand, and what for.</summary>
    private float NextStop(out string why)
    {
        float best = float.MaxValue;
        why = "";

        _stations.Clear();
        Engine.FindAll(_stations);
        _mark = null;
        foreach (var s in _stations)
            if (s.gameObject.activeInHierarchy && Zone(s.gameObject, out float near, out float far))
                ConsiderStop(s.gameObject, far, Label("the station ", s.gameObject), ref best, ref why, near);

        _cargoPoints.Clear();
        Engine.FindAll(_cargoPoints);
        foreach (var c in _cargoPoints)
            if (c.gameObject.activeInHierarchy && Zone(c.gameObject, out float near, out float far))
                ConsiderStop(c.gameObject, far, Label("the cargo point ", c.gameObject), ref best, ref why, near);

        _destinations.Clear();
        Engine.FindAll(_destinations);
        foreach (var d in _destinations)
            if (d.gameObject.activeInHierarchy && Zone(d.gameObject, out float near, out float far))
                ConsiderEnd(d.gameObject, near, far, "the destination", ref best, ref why);

        _ends.Clear();
        Engine.FindAll(_ends);
        foreach (var e in _ends)
            if (e.gameObject.activeInHierarchy && Zone(e.gameObject, out float near, out float far))
                ConsiderEnd(e.gameObject, near, far, "the end of practice", ref best, ref why);

        _crashes.Clear();
        Engine.FindAll(_crashes);
        foreach (var c in _crashes)
            if (!runThroughEnd && c.gameObject.activeInHierarchy && Zone(c.gameObject, out float near, out _))
                Consider(near - CrashMargin, "the buffer stop", ref best, ref why, near);

        if (!ignoreAnimals)
        {
            _animals.Clear();
        Engine.FindAll(_animals);
            foreach (var a in _animals)
                if (a.gameObject.activeInHierarchy && Locate(a.transform.position, 2.8f, out float at) && at > -5f)
                    Consider(at - AnimalMargin, "animals", ref best, ref why, at);
        }

        if (!ignoreTraffic) Traffic(ref best, ref why);
        CrossingTrains(ref best, ref why);
        return best;
    }

    /// <summary>
    /// A train on a crossing line closes the diamond: stand short of it until that train has gone over and is
    /// running away. A diamond the front has already passed is no reason to stop; the way on is then clear.
    /// </summary>
    private void CrossingTrains(ref float best, ref string why)
    {
        _movers.Clear();
        Engine.FindAll(_movers);
        foreach (var m in _movers)
        {
            if (!m.gameObject.activeInHierarchy || m.gameObject.tag != "CrossingTrain" || m.Count < 2) continue;
            // once the nose is over the crossing line the only way out is on
            if (!Crossing(m, out float cross) || cross < _front) continue;
            var diamond = PointAhead(cross);
            var at = m.transform.position;
            // running away when the diamond is behind it on its way to its next point (that point may lie
            // on the far side of the diamond)
            bool away = Vector3.Dot(m.PointAt(m.index) - at, diamond - at) <= 0f;
            if (away && Vector3.Distance(at, diamond) > CrossingTrainClear) continue;
            Consider(cross - DiamondMargin, "the crossing train", ref best, ref why, cross);
        }
    }

    /// <summary>
    /// A station or cargo zone: stand with the front on its stop mark (measured along the mark's own line, which
    /// is exact where the track is straight), or without a mark a little short of the zone's far end.
    /// </summary>
    private void ConsiderStop(GameObject zone, float far, string what, ref float best, ref string why, float near)
    {
        var mark = zone.transform.parent?.gameObject.GetComponentInChildren<StopMark>();
        if (mark == null)
        {
            Consider(far - StationMargin, what, ref best, ref why, near);
            return;
        }
        float before = best;
        float ahead = -mark.Offset(FrontPoint(), out float beside);
        if (beside > StopRules.Beside || ahead < -StopRules.PassedAfter || ahead > 80f)
        {
            if (!Locate(mark.transform.position, 6f, out float at)) return;
            ahead = at - _front;
        }
        Consider(ahead + _front, what, ref best, ref why, near);
        if (best < before) _mark = mark;
    }

    /// <summary>The end of the line: on its stop mark where it has one, else well into the zone.</summary>
    private void ConsiderEnd(GameObject zone, float near, float far, string what, ref float best, ref string why)
    {
        if (runThroughEnd) return;
        if (zone.transform.parent?.gameObject.GetComponentInChildren<StopMark>() != null) ConsiderStop(zone, far, what, ref best, ref why, near);
        else Consider(MathF.Min(near + DestinationDepth, far - 1f), what, ref best, ref why, near);
    }

    private void Consider(float frontStop, string what, ref float best, ref string why, float start)
    {
        // a zone already behind the train's front is not a reason to stop
        if (start < -60f) return;
        float d = frontStop - _front;
        if (d < best)
        {
            best = d;
            why = what;
            _mark = null;
        }
    }

    /// <summary>A trigger zone's near and far ends along the line ahead, taken along the zone's own length.</summary>
    private bool Zone(GameObject zone, out float near, out float far)
    {
        near = far = 0f;
        var box = zone.GetComponent<BoxCollider>();
        if (box == null) return false;
        var centre = zone.transform.TransformPoint(box.center);
        var scaleZ = Vector3.TransformNormal(Vector3.UnitZ * box.size.Z, zone.transform.localToWorldMatrix).Length();
        if (!Locate(centre, 6f, out float at)) return false;
        near = at - scaleZ * 0.5f;
        far = at + scaleZ * 0.5f;
        return far > -2f;
    }

    /// <summary>
    /// Moving road traffic closes the crossing: stop before it, and in the traffic window honk once no car is
    /// in the train's way. A stopped car standing on the line keeps it closed.
    /// </summary>
    private void Traffic(ref float best, ref string why)
    {
        _cars.Clear();
        Engine.FindAll(_cars);
        bool moving = false, inTheWay = false;
        foreach (var car in _cars)
        {
            if (!car.gameObject.activeInHierarchy || car.GetComponent<WaypointMover>() is not { } mover) continue;
            var p = car.transform.position;
            bool near = Locate(p, CorridorHalfWidth, out float at) && at > -12f && at < 80f;
            if (near) inTheWay = true;
            if (mover.stopped)
            {
                if (near) Consider(at - CrossingMargin, "a car on the line", ref best, ref why, at);
                continue;
            }
            moving = true;
            if (Crossing(mover, out float cross)) Consider(cross - CrossingMargin, "the level crossing", ref best, ref why, cross);
        }
        if (!moving || _horn == null || _hornCooldown > 0) return;
        var sign = _follower?.stopTraffic;
        if (sign == null || !sign.activeInHierarchy || inTheWay) return;
        Tap(_horn.gameObject);
        _hornCooldown = 20;
        Log.Info("autoplay: horn for the traffic");
    }

    /// <summary>Names a zone once, so a steady frame builds no strings.</summary>
    private string Label(string kind, GameObject zone)
    {
        if (!_labels.TryGetValue(zone, out var label)) _labels[zone] = label = kind + (zone.transform.parent?.name ?? zone.name);
        return label;
    }
}
