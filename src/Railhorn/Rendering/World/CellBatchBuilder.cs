using System.Numerics;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// Lays a mesh out as small cells, each with its coarser forms, packed into as few buffers as 16-bit indices
/// allow. The renderer then sends each frame only the cells in view, each at the form its distance allows,
/// in one draw per buffer and program: a large mesh partly in view no longer costs all of its triangles,
/// and its far end no longer goes at the detail of its near end. Pure work on the processor, for any thread.
/// </summary>
public static class CellBatchBuilder
{
    /// <summary>The side of a cell on the ground, world units: small enough to judge detail by, large enough to be cheap.</summary>
    public const float CellSize = 32f;
    /// <summary>Cells with fewer triangles are not simplified: there is little to gain.</summary>
    public const int MinTrianglesToSimplify = 24;

    /// <summary>Pieces of a mesh (see <see cref="MeshChunker"/>) cut into cells with their coarser forms.</summary>
    public static CellBatchData FromChunks(IReadOnlyList<MeshChunk> chunks, float cellSize = CellSize) =>
        Pack(Cells(chunks, cellSize), vanish: true);

    /// <summary>Pieces cut into cells, each with its forms: the cell itself (error 0) first, then coarser ones.</summary>
    public static List<(List<MeshChunk> forms, List<float> errors, float radius)> Cells(IReadOnlyList<MeshChunk> chunks, float cellSize = CellSize)
    {
        var cells = new List<(List<MeshChunk> forms, List<float> errors, float radius)>();
        foreach (var chunk in chunks)
            foreach (var cell in Cut(chunk, cellSize))
            {
                var (coarse, errors) = MeshSimplifier.Forms(cell, MinTrianglesToSimplify);
                coarse.Insert(0, cell);
                errors.Insert(0, 0f);
                cells.Add((coarse, errors, cell.Radius));
            }
        return cells;
    }

    /// <summary>
    /// The error at which a whole cell is left out: past the point where it spans under a pixel or so, even with
    /// the fog's allowance.
    /// </summary>
    public static float VanishError(float radius) => radius * 2f * WorldRenderer.MaxFogAllowance;

    /// <summary>Cells given with their forms already made, finest first (a terrain's patches and their levels).</summary>
    public static CellBatchData FromForms(IReadOnlyList<(List<MeshChunk> forms, float[] errors)> cells)
    {
        var list = new List<(List<MeshChunk>, List<float>, float)>(cells.Count);
        foreach (var (forms, errors) in cells) list.Add((forms, new List<float>(errors), forms.Count > 0 ? forms[0].Radius : 0f));
        return Pack(list, vanish: false);
    }

    /// <summary>
    /// A piece split by the ground cell its triangles' centres fall in; a piece that fits in a cell stays
    /// whole. Each part keeps the piece's <see cref="MeshChunk.CullAbove"/>: faces turned away stay hidden
    /// behind the shape's front wherever that front is drawn.
    /// </summary>
    public static List<MeshChunk> Cut(MeshChunk chunk, float cellSize)
    {
        if (chunk.Radius <= cellSize * 0.75f) return new List<MeshChunk> { chunk };
        var p = chunk.Positions;
        var idx = chunk.Indices;
        var cells = new Dictionary<(int, int), List<int>>();
        var order = new List<(int, int)>();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            float x = 0f, z = 0f;
            for (int k = 0; k < 3; k++) { x += p[idx[t + k] * 3]; z += p[idx[t + k] * 3 + 2]; }
            var key = ((int)MathF.Floor(x / 3f / cellSize), (int)MathF.Floor(z / 3f / cellSize));
            if (!cells.TryGetValue(key, out var list)) { cells[key] = list = new List<int>(); order.Add(key); }
            list.Add(t);
        }
        if (cells.Count == 1) return new List<MeshChunk> { chunk };
        var result = new List<MeshChunk>(cells.Count);
        foreach (var key in order) result.Add(Subset(chunk, cells[key]));
        return result;
    }

    private static MeshChunk Subset(MeshChunk chunk, List<int> triangles)
    {
        int most = Math.Min(triangles.Count * 3, chunk.VertexCount);
        var remap = new Dictionary<ushort, ushort>(most);
        var pos = new List<float>(most * 3); var nor = new List<float>(most * 3); var col = new List<byte>(most * 4);
        var ix = new ushort[triangles.Count * 3];
        int w = 0;
        foreach (int t in triangles)
            for (int k = 0; k < 3; k++)
            {
                ushort v = chunk.Indices[t + k];
                if (!remap.TryGetValue(v, out var n))
                {
                    remap[v] = n = (ushort)remap.Count;
                    for (int c = 0; c < 3; c++) { pos.Add(chunk.Positions[v * 3 + c]); nor.Add(chunk.Normals[v * 3 + c]); }
                    for (int c = 0; c < 4; c++) col.Add(chunk.Colors[v * 4 + c]);
                }
                ix[w++] = n;
            }
        return new MeshChunk(pos.ToArray(), nor.ToArray(), col.ToArray(), ix) { CullAbove = chunk.CullAbove };
    }

    private static CellBatchData Pack(List<(List<MeshChunk> forms, List<float> errors, float radius)> cells, bool vanish)
    {
        var buffers = new List<BatchBufferData>();
        var batchCells = new List<BatchCell>();
        var forms = new List<BatchForm>();
        // sized once for the largest buffer this batch fills, and reused for each
        int vertices = 0, indices = 0;
        foreach (var (cellForms, _, _) in cells)
            foreach (var f in cellForms) { vertices += f.VertexCount; indices += f.Indices.Length; }
        vertices = Math.Min(vertices, MeshChunker.MaxVertices);
        var pos = new List<float>(vertices * 3); var nor = new List<float>(vertices * 3); var col = new List<byte>(vertices * 4);
        var ix = new List<ushort>(Math.Min(indices, vertices * 12));
        int capacity = 0;

        void Flush()
        {
            if (pos.Count == 0) return;
            buffers.Add(new BatchBufferData(pos.ToArray(), nor.ToArray(), col.ToArray(), ix.ToArray(), capacity));
            pos.Clear(); nor.Clear(); col.Clear(); ix.Clear();
            capacity = 0;
        }

        foreach (var (cellForms, errors, radius) in cells)
        {
            if (cellForms.Count == 0 || cellForms[0].Indices.Length == 0) continue;
            // the coarser forms that fit beside the full one in a buffer
            int used = 0, kept = 0;
            while (kept < cellForms.Count && used + cellForms[kept].VertexCount <= MeshChunker.MaxVertices) used += cellForms[kept++].VertexCount;
            if (pos.Count / 3 + used > MeshChunker.MaxVertices) Flush();
            int first = forms.Count;
            int largest = 0;
            for (int k = 0; k < kept; k++)
            {
                var f = cellForms[k];
                int start = ix.Count, baseVertex = pos.Count / 3;
                pos.AddRange(f.Positions); nor.AddRange(f.Normals); col.AddRange(f.Colors);
                foreach (var i in f.Indices) ix.Add((ushort)(baseVertex + i));
                forms.Add(new BatchForm(start, f.Indices.Length, f.VertexCount, errors[k], f.CullAbove));
                largest = Math.Max(largest, f.Indices.Length);
            }
            if (vanish) forms.Add(new BatchForm(ix.Count, 0, 0, VanishError(radius), float.PositiveInfinity));
            capacity += largest;
            batchCells.Add(new BatchCell(buffers.Count, cellForms[0].Center, radius, first, forms.Count - first));
        }
        Flush();
        return new CellBatchData(buffers, batchCells.ToArray(), forms.ToArray());
    }
}
