using Railhorn.Engine.Content;

namespace Railhorn.Game.Train;

internal static class TrainComponents
{
    public static void Register(ComponentRegistry r)
    {
    }
}
