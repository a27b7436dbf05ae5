using System.Numerics;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// A small mesh kept on the processor as the cells a batch would make of it, each at its full and coarser
/// forms, so the renderer can place it into the loose buffers with the other small pieces (one draw for all of
/// them) instead of giving it a draw of its own. Its forms, errors and leaving-out point are a batch's, so it
/// is drawn at the same detail either way.
/// </summary>
public sealed class ShapeForms
{
    /// <summary>
    /// Larger meshes keep a batch of their own: placing their corners each frame would cost more than the
    /// draw it saves, and the loose buffers would fill.
    /// </summary>
    public const int MaxVertices = 1024;
    /// <summary>A mesh cut into more cells than this spreads too far to be judged as one small piece.</summary>
    public const int MaxCells = 8;

    /// <summary>One cell: its forms (<see cref="Forms"/> from First, Count of them, finest first) and sphere.</summary>
    public readonly record struct Cell(int First, int Count, Vector3 Center, float Radius, float Vanish);

    private ShapeForms(MeshChunk[] forms, float[] errors, Cell[] cells, int vertices, int indices)
    {
        Forms = forms; Errors = errors; Cells = cells; Vertices = vertices; Indices = indices;
    }

    public MeshChunk[] Forms { get; }
    public float[] Errors { get; }
    public Cell[] Cells { get; }
    /// <summary>Corners of every cell at full detail: the most the mesh can add to a buffer in a frame.</summary>
    public int Vertices { get; }
    public int Indices { get; }

    /// <summary>The mesh's forms, or null when it is too large for the loose buffers.</summary>
    public static ShapeForms? From(MeshData data)
    {
        if (data.Positions.Count > MaxVertices || data.Indices.Count == 0) return null;
        var cells = CellBatchBuilder.Cells(MeshChunker.Split(data));
        if (cells.Count == 0 || cells.Count > MaxCells) return null;
        var forms = new List<MeshChunk>();
        var errors = new List<float>();
        var list = new Cell[cells.Count];
        int vertices = 0, indices = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            var (cellForms, cellErrors, radius) = cells[i];
            list[i] = new Cell(forms.Count, cellForms.Count, cellForms[0].Center, radius, CellBatchBuilder.VanishError(radius));
            forms.AddRange(cellForms);
            errors.AddRange(cellErrors);
            vertices += cellForms[0].VertexCount;
            indices += cellForms[0].Indices.Length;
        }
        return new ShapeForms(forms.ToArray(), errors.ToArray(), list, vertices, indices);
    }

    /// <summary>
    /// The coarsest form of a cell (an index into <see cref="Forms"/>) whose error, scaled by
    /// <paramref name="scale"/> and seen from <paramref name="distance"/>, spans at most <paramref name="pixels"/>
    /// on screen; -1 when the whole cell is too small to show.
    /// </summary>
    public int Pick(in Cell cell, float scale, float distance, float pixelsPerUnit, float pixels)
    {
        float budget = pixels * distance;
        if (cell.Vanish * scale * pixelsPerUnit <= budget) return -1;
        for (int k = cell.Count - 1; k > 0; k--)
            if (Errors[cell.First + k] * scale * pixelsPerUnit <= budget) return cell.First + k;
        return cell.First;
    }
}
