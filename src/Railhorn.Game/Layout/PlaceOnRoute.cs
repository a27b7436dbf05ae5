using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;

namespace Railhorn.Game.Layout;

/// <summary>
/// Puts its object at a point of a route when the scene wakes: at a waypoint index (fractions between
/// waypoints), shifted sideways (+ is right of the direction of travel) and up, facing along the route
/// turned by <see cref="turn"/> degrees. Optionally sits on the ground.
/// </summary>
public class PlaceOnRoute : Behaviour, ICheckedValues
{
    public RouteBuilder? route;
    public float index;
    /// <summary>Distance from the route start instead of an index, when not negative.</summary>
    public float distance = -1f;
    public float offset;
    public float up;
    public float turn;
    public bool onGround;

    private bool _placed;

    public void CheckValues(ValueCheck check)
    {
        check.Within("index", index, -RouteBuilder.MaxWaypoints, RouteBuilder.MaxWaypoints);
        check.Within("distance", distance, -RouteBuilder.MaxLength, RouteBuilder.MaxLength);
        check.Within("offset", offset, -2_000f, 2_000f);
        check.Within("up", up, -2_000f, 2_000f);
        check.Within("turn", turn, -3_600f, 3_600f);
    }

    public override void Awake() => EnsurePlaced();

    /// <summary>Places once; other builders call it when they need this object's final pose.</summary>
    public void EnsurePlaced()
    {
        if (_placed) return;
        _placed = true;
        var r = route!;
        r.EnsureBuilt();
        var (pos, heading) = distance >= 0 ? r.PoseAtDistance(distance) : r.PoseAtIndex(index);
        float yaw = heading * MathX.Deg2Rad;
        var right = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        pos += right * offset + Vector3.UnitY * up;
        if (onGround && Engine.World.ActiveTerrain is { } terrain)
        {
            terrain.GetComponent<TerrainBuilder>()?.EnsureBuilt();
            pos.Y = terrain.SampleHeight(pos) + up;
        }
        transform.position = pos;
        transform.rotation = MathX.Euler(0, heading + turn, 0);
    }
}
