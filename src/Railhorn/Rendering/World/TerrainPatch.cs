using System.Numerics;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// A square piece of a terrain at a few levels of detail: level k keeps every 2^k-th grid point. Each level
/// knows how far, in world units, its surface strays from the full grid, so the renderer can take the coarsest
/// one whose error stays under a pixel or so on screen.
/// </summary>
public sealed class TerrainPatch
{
    public TerrainPatch(MeshData[] levels, float[] errors, Vector3 center, float radius)
    {
        Levels = levels; Errors = errors; Center = center; Radius = radius;
    }

    /// <summary>Finest first, in the terrain's local space.</summary>
    public MeshData[] Levels { get; }
    /// <summary>Largest height difference between each level's surface and the full grid (0 for level 0).</summary>
    public float[] Errors { get; }
    public Vector3 Center { get; }
    public float Radius { get; }

    /// <summary>
    /// The coarsest level whose error, seen from <paramref name="distance"/>, is at most <paramref name="pixels"/>
    /// on a screen where one world unit at distance 1 spans <paramref name="pixelsPerUnit"/> pixels.
    /// </summary>
    public int LevelFor(float distance, float pixelsPerUnit, float pixels)
    {
        for (int k = Levels.Length - 1; k > 0; k--)
            if (Errors[k] * pixelsPerUnit <= pixels * distance) return k;
        return 0;
    }
}
