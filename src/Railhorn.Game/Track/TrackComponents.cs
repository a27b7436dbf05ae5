/*
 * Hands the track's behaviour types, from trigger zones to platform figures, to the caller's
 * registry as type arguments; the class itself keeps no state.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Track;

internal static class TrackComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<destinationPoint>();
        r.Add<PracticeComplete>();
        r.Add<StationPoint>();
        r.Add<CargoPoint>();
        r.Add<Crane>();
        r.Add<passenger>();
        r.Add<TrainCrash>();
        r.Add<Trainblast>();
        r.Add<CarBlast>();
        r.Add<EnterCave>();
        r.Add<ExplosionEffect>();
    }
}
