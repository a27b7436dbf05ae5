using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.World;

/// <summary>Draws a primitive (unit size, scaled by the transform) or a generated mesh.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;
    public Vector4 color = new(0.8f, 0.8f, 0.8f, 1f);
    /// <summary>Glows at full colour without lighting (lamps, windows, effects).</summary>
    public bool emissive;
    public bool enabled = true;
    /// <summary>For <see cref="PrimitiveMesh.Custom"/>: vertices in the object's local space.</summary>
    public MeshData? meshData;
}
