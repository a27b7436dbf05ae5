/*
 * Adds the ad behaviours to the component registry, one call per type.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Ads;

internal static class AdComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<AdsManager>();
        r.Add<CallZephyl>();
        r.Add<AdDemoSettings>();
        r.Add<AdTestButtons>();
    }
}
