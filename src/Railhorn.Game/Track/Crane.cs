using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Game.Track;

/// <summary>
/// A crane load that rises while the train is at a cargo stop and is then removed. One pair of requests per
/// frame of the cargo flag: it rises from 3 s after the flag is first seen and goes 8 s after.
/// </summary>
public class Crane : Behaviour
{
    public override void Update()
    {
        if (!CargoPoint.isTrigger) return;
        Invoke(nameof(Lift), 3f);
        Invoke(nameof(DestroyGameObject), 8f);
    }

    public void Lift()
    {
        transform.Translate(Vector3.UnitY * (1.3f * Time.DeltaTime));
    }

    public void DestroyGameObject()
    {
        Destroy(gameObject);
    }
}
