using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.World;

/// <summary>
/// Ground as a grid of heights over a square area. <see cref="SampleHeight"/> gives the world height at a
/// point, interpolated between the grid points; outside the grid the nearest edge value applies.
/// </summary>
public sealed class Terrain : Component
{
    /// <summary>World size along X and Z.</summary>
    public float size = 1000f;
    /// <summary>Grid points per side.</summary>
    public int resolution = 129;
    public float[] heights = Array.Empty<float>();
    public Vector4 color = new(0.42f, 0.62f, 0.3f, 1f);
    public bool enabled = true;
    /// <summary>Bumped when the heights change, so the renderer rebuilds.</summary>
    public int version;

    public float Spacing => size / Math.Max(1, resolution - 1);

    public float SampleHeight(Vector3 world)
    {
        if (heights.Length < resolution * resolution || resolution < 2) return transform.position.Y;
        var local = world - transform.position;
        float fx = Math.Clamp(local.X / Spacing, 0, resolution - 1);
        float fz = Math.Clamp(local.Z / Spacing, 0, resolution - 1);
        // the last cell takes its far edge with a fraction of 1, so the edge reads exactly its own height
        int x = Math.Min((int)fx, resolution - 2), z = Math.Min((int)fz, resolution - 2);
        float u = fx - x, v = fz - z;
        float h00 = heights[z * resolution + x], h10 = heights[z * resolution + x + 1];
        float h01 = heights[(z + 1) * resolution + x], h11 = heights[(z + 1) * resolution + x + 1];
        float h = (h00 * (1 - u) + h10 * u) * (1 - v) + (h01 * (1 - u) + h11 * u) * v;
        return transform.position.Y + h;
    }
}
