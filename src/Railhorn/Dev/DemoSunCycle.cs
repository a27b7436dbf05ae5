using Railhorn.Engine.Core;
using Railhorn.Engine.Input;

namespace Railhorn.Desktop.Dev;

/// <summary>N turns the demo's sun below the horizon and back, to check the darkening and the headlight.</summary>
public sealed class DemoSunCycle : Behaviour
{
    public float dayPitch = 50f;
    public float nightPitch = -5f;
    public float yaw = -30f;
    public bool night;

    public override void Start() => transform.rotation = MathX.Euler(night ? nightPitch : dayPitch, yaw, 0);

    public override void Update()
    {
        if (Input.GetKeyDown(Key.N)) night = !night;
        var target = MathX.Euler(night ? nightPitch : dayPitch, yaw, 0);
        transform.rotation = MathX.RotateTowards(transform.rotation, target, 30f * Time.DeltaTime);
    }
}
