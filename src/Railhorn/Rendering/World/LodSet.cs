using Railhorn.Engine.World;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>Coarser forms of one piece, each with how far (the mesh's units) it strays from the piece.</summary>
public sealed class LodSet
{
    public LodSet(GpuPart[] parts, float[] errors) { Parts = parts; Errors = errors; }
    /// <summary>Coarser as the index grows.</summary>
    public GpuPart[] Parts { get; }
    public float[] Errors { get; }

    /// <summary>
    /// The coarsest form whose error, scaled by <paramref name="scale"/> and seen from
    /// <paramref name="distance"/>, spans at most <paramref name="pixels"/> on screen; -1 for the piece itself.
    /// </summary>
    public int Pick(float scale, float distance, float pixelsPerUnit, float pixels)
    {
        for (int k = Parts.Length - 1; k >= 0; k--)
            if (Errors[k] * scale * pixelsPerUnit <= pixels * distance) return k;
        return -1;
    }
}
