using Railhorn.Engine.Content;

namespace Railhorn.Game.Track;

internal static class TrackComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<destinationPoint>();
        r.Add<TrackBuilder>();
    }
}
