/*
 * Adds the level behaviours, GamePlayManager and Timer, to the given registry.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Level;

internal static class LevelComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<GamePlayManager>();
        r.Add<Timer>();
    }
}
