/*
 * Adds the track's layout behaviours and the carriage follower to the component registry it is
 * given.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Track;

internal static class LayoutComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<RouteBuilder>().Add<PlaceOnRoute>().Add<TerrainBuilder>().Add<SceneryScatter>().Add<TunnelHill>();
        r.Add<Train.CarriageFollower>();
    }
}
