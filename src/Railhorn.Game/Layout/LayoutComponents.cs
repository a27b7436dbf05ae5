/*
 * Adds the route, terrain, scenery, tunnel, track and carriage component types to the caller's
 * registry, holding no state itself.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Layout;

internal static class LayoutComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<RouteBuilder>().Add<PlaceOnRoute>().Add<TerrainBuilder>().Add<SceneryScatter>().Add<TunnelHill>().Add<TunnelBore>();
        r.Add<TrackBuilder>();
        r.Add<CarriageFollower>();
    }
}
