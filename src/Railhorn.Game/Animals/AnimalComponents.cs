/*
 * Adds the animal behaviours to the component registry, one call per concrete type.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Animals;

internal static class AnimalComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<goatcollider>();
        r.Add<GoatCollision>();
        r.Add<goat>();
        r.Add<goat3>();
        r.Add<Goat4>();
        r.Add<BoarController_Walk>();
    }
}
