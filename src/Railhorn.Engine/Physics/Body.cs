using Railhorn.Engine.Core;

namespace Railhorn.Engine.Physics;

/// <summary>Marks an object (and the colliders below it) as moving: only pairs with a body are tested.</summary>
public sealed class Body : Component
{
    /// <summary>Moved by the game, not by forces. Every body here is kinematic; kept for scene clarity.</summary>
    public bool isKinematic = true;
}
