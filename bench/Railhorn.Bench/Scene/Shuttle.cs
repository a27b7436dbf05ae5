using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Bench.Scene;

/// <summary>Drives its object back and forth along Z, like a train through a row of trigger zones.</summary>
public sealed class Shuttle : Behaviour
{
    public float speed = 20f;
    public float limit = 60f;
    private float _direction = 1f;

    public override void Update()
    {
        var t = transform;
        t.Translate(new Vector3(0, 0, speed * _direction * Time.DeltaTime), Space.World);
        if (t.localPosition.Z > limit) _direction = -1f;
        else if (t.localPosition.Z < -limit) _direction = 1f;
    }
}
