using Railhorn.Engine.World;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// A small mesh kept on the processor as the cells a batch would make of it, each at its full and coarser
/// forms, so the renderer can place it into the loose buffers with the other small pieces (one draw for all of
/// them) instead of giving it a draw of its own. Its cells and forms are laid out as a batch lays them and picked
/// by the same rule, so it is drawn at the same detail either way.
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

    private ShapeForms(BatchForm[] forms, MeshChunk?[] shapes, BatchCell[] cells, int vertices, int indices)
    {
        Forms = forms; Shapes = shapes; Cells = cells; Vertices = vertices; Indices = indices;
    }

    /// <summary>Each cell's forms as a batch lays them out, finest first, the last an empty one that leaves it out.</summary>
    public BatchForm[] Forms { get; }
    /// <summary>The shape of each of <see cref="Forms"/>; null for the empty one.</summary>
    public MeshChunk?[] Shapes { get; }
    public BatchCell[] Cells { get; }
    /// <summary>Corners of every cell at full detail: the most the mesh can add to a buffer in a frame.</summary>
    public int Vertices { get; }
    public int Indices { get; }

    /// <summary>The mesh's forms, or null when it is too large for the loose buffers.</summary>
    public static ShapeForms? From(MeshData data)
    {
        if (data.Positions.Count > MaxVertices || data.Indices.Count == 0) return null;
        var cells = CellBatchBuilder.Cells(MeshChunker.Split(data));
        if (cells.Count == 0 || cells.Count > MaxCells) return null;
        var forms = new List<BatchForm>();
        var shapes = new List<MeshChunk?>();
        var list = new BatchCell[cells.Count];
        int vertices = 0, indices = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            var (cellForms, errors, radius) = cells[i];
            list[i] = new BatchCell(0, cellForms[0].Center, radius, forms.Count, cellForms.Count + 1);
            for (int k = 0; k < cellForms.Count; k++)
            {
                var f = cellForms[k];
                forms.Add(new BatchForm(0, f.Indices.Length, f.VertexCount, errors[k], f.CullAbove));
                shapes.Add(f);
            }
            forms.Add(new BatchForm(0, 0, 0, CellBatchBuilder.VanishError(radius), float.PositiveInfinity));
            shapes.Add(null);
            vertices += cellForms[0].VertexCount;
            indices += cellForms[0].Indices.Length;
        }
        return new ShapeForms(forms.ToArray(), shapes.ToArray(), list, vertices, indices);
    }

    /// <summary>
    /// The form a batch would draw a cell at (an index into <see cref="Forms"/>, see <see cref="CellBatchData.Pick"/>);
    /// -1 when the whole cell is too small to show.
    /// </summary>
    public int Pick(in BatchCell cell, float scale, float distance, float pixelsPerUnit, float pixels)
    {
        int form = cell.FirstForm + CellBatchData.Pick(Forms, cell, scale, distance, pixelsPerUnit, pixels);
        return Shapes[form] == null ? -1 : form;
    }
}
