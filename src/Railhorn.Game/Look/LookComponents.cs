/*
 * Adds the look components to the caller's registry, chaining each Add on the last's result.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Look;

internal static class LookComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<TunnelShade>().Add<LevelLighting>().Add<CraneHandoff>().Add<CabDesk>().Add<EndShot>().Add<CrossingBarrier>();
    }
}
