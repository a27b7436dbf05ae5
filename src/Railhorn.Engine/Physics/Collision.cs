/*
 * Wraps the collider that was hit; PhysicsWorld caches one per collider, so receivers of different
 * contacts share it.
 */
using Railhorn.Engine.Core;

namespace Railhorn.Engine.Physics;

/// <summary>A contact with a solid collider.</summary>
public sealed class Collision
{
    public Collision(Collider other) { collider = other; }
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
