using System.Numerics;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>One small region of a batched mesh: its sphere and where its forms lie in <see cref="CellBatchData.Forms"/>.</summary>
public readonly record struct BatchCell(int Buffer, Vector3 Center, float Radius, int FirstForm, int FormCount);

/// <summary>
/// One form of a cell: its triangles as a run of a buffer's indices, how many corners they use, how far (the
/// mesh's units) it strays from the cell's full form, and the height above which its faces turned away may be
/// skipped (see <see cref="MeshChunk.CullAbove"/>). A form with no triangles draws nothing: the cell is too
/// small to show from there.
/// </summary>
public readonly record struct BatchForm(int Start, int Count, int Vertices, float Error, float CullAbove);

/// <summary>The vertex arrays of one buffer (at most 65535 corners) and every form's indices into them.</summary>
public sealed class BatchBufferData
{
    public BatchBufferData(float[] positions, float[] normals, byte[] colors, ushort[] indices, int capacity)
    {
        Positions = positions; Normals = normals; Colors = colors; Indices = indices; Capacity = capacity;
    }

    public float[] Positions { get; }
    public float[] Normals { get; }
    public byte[] Colors { get; }
    /// <summary>Every form of every cell, back to back.</summary>
    public ushort[] Indices { get; }
    /// <summary>The most indices one frame can send: every cell at its largest form.</summary>
    public int Capacity { get; }
    public int VertexCount => Positions.Length / 3;
}

/// <summary>
/// A mesh laid out as cells with their coarser forms, ready to upload: pure data, built on any thread by
/// <see cref="CellBatchBuilder"/>.
/// </summary>
public sealed class CellBatchData
{
    public CellBatchData(List<BatchBufferData> buffers, BatchCell[] cells, BatchForm[] forms)
    {
        Buffers = buffers; Cells = cells; Forms = forms;
    }

    public List<BatchBufferData> Buffers { get; }
    public BatchCell[] Cells { get; }
    public BatchForm[] Forms { get; }

    /// <summary>
    /// The coarsest form of <paramref name="cell"/> whose error, scaled by <paramref name="scale"/> and seen from
    /// <paramref name="distance"/>, spans at most <paramref name="pixels"/> on screen; 0 for the full form.
    /// </summary>
    public static int Pick(BatchForm[] forms, in BatchCell cell, float scale, float distance, float pixelsPerUnit, float pixels)
    {
        for (int k = cell.FormCount - 1; k > 0; k--)
            if (forms[cell.FirstForm + k].Error * scale * pixelsPerUnit <= pixels * distance) return k;
        return 0;
    }
}
