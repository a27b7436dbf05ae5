using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Game.Camera;

/// <summary>
/// Turns the sun toward a fixed orientation once switched on (by the cave entrance). The sun's starting tilt,
/// set in the scene, picks the target: straight down from 0, just below the horizon from 65.
/// </summary>
public class ChangeLight : Behaviour
{
    public float speed = 2f;
    public float CurrentRotationx;

    private static readonly Quaternion Down = MathX.Euler(90f, 0f, 0f);
    private static readonly Quaternion BelowHorizon = MathX.Euler(-5f, 0f, 0f);

    public override void LateUpdate()
    {
        Quaternion target;
        if (CurrentRotationx == 0f) target = Down;
        else if (CurrentRotationx == 65f) target = BelowHorizon;
        else return;

        transform.rotation = MathX.RotateTowards(transform.rotation, target, speed * Time.DeltaTime);
    }
}
