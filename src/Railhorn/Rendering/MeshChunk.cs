namespace Railhorn.Desktop.Rendering;

/// <summary>Vertex arrays of one drawable piece, small enough for 16-bit indices.</summary>
public sealed class MeshChunk
{
    public MeshChunk(float[] positions, float[] normals, byte[] colors, ushort[] indices)
    {
        Positions = positions; Normals = normals; Colors = colors; Indices = indices;
    }

    public float[] Positions { get; }
    public float[] Normals { get; }
    /// <summary>RGBA, 8 bits each.</summary>
    public byte[] Colors { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length / 3;
}
