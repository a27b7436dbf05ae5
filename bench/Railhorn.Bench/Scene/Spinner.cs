using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Bench.Scene;

/// <summary>The bulk of the scene: turns and bobs a little every frame, as scenery and walkers do.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 45f;
    public float phase;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        var t = transform;
        t.Rotate(new Vector3(0, degreesPerSecond * dt, 0));
        phase += dt;
        t.localPosition = new Vector3(t.localPosition.X, MathF.Sin(phase) * 0.1f, t.localPosition.Z);
    }
}
