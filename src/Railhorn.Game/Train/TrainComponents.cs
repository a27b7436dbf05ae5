/*
 * Adds the train's driving, route-following, horn, light and camera behaviours to the registry
 * passed in, each given only as a type argument.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Train;

internal static class TrainComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<TrainController>();
        r.Add<TrainUiController>();
        r.Add<IntroEngineCarriage>();
        r.Add<Trainpath2>();
        r.Add<SpeedOMeter>();
        r.Add<PlayHorn>();
        r.Add<TrainLightController>();
        r.Add<TrainFollowCamera>();
    }
}
