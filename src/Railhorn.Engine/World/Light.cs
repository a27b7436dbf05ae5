using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.World;

/// <summary>The sun (directional, shining along its forward axis) or a lamp (point, with a range).</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Vector4 color = new(1f, 0.97f, 0.9f, 1f);
    public float intensity = 1f;
    public float range = 20f;
    public bool enabled = true;
}
