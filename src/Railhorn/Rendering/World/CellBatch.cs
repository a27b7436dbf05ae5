using Raylib_cs;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// A batched mesh on the graphics card (see <see cref="CellBatchBuilder"/>): each buffer holds the corners of
/// its cells' forms and an index list written anew each frame with just the cells in view.
/// </summary>
public sealed unsafe class CellBatch : IDisposable
{
    public sealed class Buffer
    {
        internal Buffer(Mesh mesh, ushort[] indices, int capacity)
        {
            Mesh = mesh; Indices = indices; Frame = new ushort[Math.Max(capacity, 3)];
        }

        public Mesh Mesh;
        /// <summary>Every form's indices, kept here to copy from.</summary>
        public ushort[] Indices { get; }
        /// <summary>This frame's indices, as sent to the card.</summary>
        public ushort[] Frame { get; }
        public int Written;
        public uint Vao => Mesh.VaoId;

        /// <summary>Sends the first <see cref="Written"/> indices of <see cref="Frame"/> to the card.</summary>
        public void Send()
        {
            if (Written == 0 || !Rlgl.EnableVertexArray(Mesh.VaoId)) return;
            fixed (ushort* p = Frame) Rlgl.UpdateVertexBufferElements(Mesh.VboId[Mesh.VboIdIndexIndices], p, Written * sizeof(ushort), 0);
            Rlgl.DisableVertexArray();
        }
    }

    private CellBatch(Buffer[] buffers, BatchCell[] cells, BatchForm[] forms)
    {
        Buffers = buffers; Cells = cells; Forms = forms;
    }

    public Buffer[] Buffers { get; }
    public BatchCell[] Cells { get; }
    public BatchForm[] Forms { get; }
    /// <summary>The frame in which the index lists were last written: a second use in one frame must not overwrite them.</summary>
    public long GatheredIn = -1;

    public static CellBatch Upload(CellBatchData data)
    {
        var buffers = new Buffer[data.Buffers.Count];
        for (int b = 0; b < buffers.Length; b++)
        {
            var d = data.Buffers[b];
            int capacity = Math.Max(d.Capacity, 3);
            var m = new Mesh { VertexCount = d.VertexCount, TriangleCount = capacity / 3 };
            // Raylib frees these with its own allocator when the mesh is unloaded
            m.Vertices = (float*)Raylib.MemAlloc((uint)(d.Positions.Length * sizeof(float)));
            m.Normals = (float*)Raylib.MemAlloc((uint)(d.Normals.Length * sizeof(float)));
            m.Colors = (byte*)Raylib.MemAlloc((uint)d.Colors.Length);
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(capacity * sizeof(ushort)));
            d.Positions.AsSpan().CopyTo(new Span<float>(m.Vertices, d.Positions.Length));
            d.Normals.AsSpan().CopyTo(new Span<float>(m.Normals, d.Normals.Length));
            d.Colors.AsSpan().CopyTo(new Span<byte>(m.Colors, d.Colors.Length));
            new Span<ushort>(m.Indices, capacity).Clear();
            Raylib.UploadMesh(ref m, true);
            // the card keeps its own copy (see GpuMesh)
            Raylib.MemFree(m.Vertices); m.Vertices = null;
            Raylib.MemFree(m.Normals); m.Normals = null;
            Raylib.MemFree(m.Colors); m.Colors = null;
            Raylib.MemFree(m.Indices); m.Indices = null;
            buffers[b] = new Buffer(m, d.Indices, capacity);
        }
        return new CellBatch(buffers, data.Cells, data.Forms);
    }

    public void Dispose()
    {
        foreach (var b in Buffers) Raylib.UnloadMesh(b.Mesh);
    }
}
