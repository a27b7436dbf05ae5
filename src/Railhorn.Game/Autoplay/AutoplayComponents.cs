/*
 * Adds the autoplay drivers to the caller's registry, keeping no state itself.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Autoplay;

internal static class AutoplayComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<AutoDriver>();
        r.Add<HumanDriver>();
    }
}
