/*
 * Adds the waypoint-following behaviour to whichever component registry the caller passes in.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Platform;

internal static class PlatformComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<WaypointMover>();
    }
}
