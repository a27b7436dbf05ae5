/*
 * Adds the WatchReplay and GhostRun components to the registry given.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Replay;

internal static class ReplayComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<WatchReplay>();
        r.Add<GhostRun>();
    }
}
