using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Game.Train;

/// <summary>The turn both route followers give the train toward its current waypoint.</summary>
public static class WaypointSteering
{
    /// <summary>Turns <paramref name="train"/> a fraction damping × dt (at most all the way) toward facing the waypoint.</summary>
    public static void TurnToward(Transform train, Transform waypoint, float damping, float dt)
    {
        var look = MathX.LookRotation(waypoint.position - train.position, Vector3.UnitY);
        train.rotation = MathX.Slerp(train.rotation, look, damping * dt);
    }
}
