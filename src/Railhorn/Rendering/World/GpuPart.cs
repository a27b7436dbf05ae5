using System.Numerics;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// One uploaded piece of a mesh with the sphere around it, in the mesh's own space, and the height above which
/// a camera may skip its faces turned away (see <see cref="MeshChunk.CullAbove"/>).
/// </summary>
public readonly record struct GpuPart(Mesh Mesh, Vector3 Center, float Radius, float CullAbove)
{
    public uint Vao => Mesh.VaoId;
    public int IndexCount => Mesh.TriangleCount * 3;
}
