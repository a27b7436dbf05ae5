using Railhorn.Engine.Core;

namespace Railhorn.Engine.World;

/// <summary>A view into the world. The enabled camera on an active object with the highest depth is drawn.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 1500f;
    public int depth;
    public bool enabled = true;
}
