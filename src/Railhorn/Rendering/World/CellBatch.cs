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
            Mesh = mesh; Indices = indices; Capacity = capacity; Frame = new ushort[capacity]; _held = new ushort[capacity];
        }

        public Mesh Mesh;
        /// <summary>Every form's indices, kept here to copy from.</summary>
        public ushort[] Indices { get; }
        /// <summary>The most indices one use can send: every cell at its largest form.</summary>
        public int Capacity { get; }
        /// <summary>This frame's indices, as sent to the card; longer once the mesh is drawn twice in a frame.</summary>
        public ushort[] Frame { get; private set; }
        public int Written;
        private long _frame = -1;
        // what the card's index buffer holds: a frame that sees the same cells in the same order sends nothing
        private ushort[] _held;
        public uint Vao => Mesh.VaoId;

        /// <summary>
        /// Starts one use in <paramref name="frame"/>: the first use writes from the start, a later one (the same
        /// mesh drawn twice) after what the earlier ones wrote, with room made for a whole use.
        /// </summary>
        public void Begin(long frame)
        {
            if (_frame != frame) { _frame = frame; Written = 0; }
            if (Written + Capacity <= Frame.Length) return;
            // seldom, and once: the list and the card's buffer grow to hold every use
            var grown = new ushort[Math.Max(Frame.Length * 2, Written + Capacity)];
            Frame.AsSpan(0, Written).CopyTo(grown);
            Frame = grown;
            var held = new ushort[grown.Length];
            _held.AsSpan(0, Written).CopyTo(held);
            _held = held;
            Resize();
        }

        private void Resize()
        {
            uint old = Mesh.VboId[Mesh.VboIdIndexIndices];
            if (!Rlgl.EnableVertexArray(Mesh.VaoId)) return;
            // made while the vertex array is bound, so the array takes it as its index buffer
            fixed (ushort* p = Frame) Mesh.VboId[Mesh.VboIdIndexIndices] = Rlgl.LoadVertexBufferElement(p, Frame.Length * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
            Rlgl.UnloadVertexBuffer(old);
        }

        /// <summary>
        /// Sends the indices written since <paramref name="from"/> to the card: only the stretch that differs from
        /// what it holds, often nothing while the view moves within the same cells.
        /// </summary>
        public void Send(int from)
        {
            if (!Changed(Frame, _held, from, Written, out int first, out int end) || !Rlgl.EnableVertexArray(Mesh.VaoId)) return;
            fixed (ushort* p = Frame) Rlgl.UpdateVertexBufferElements(Mesh.VboId[Mesh.VboIdIndexIndices], p + first, (end - first) * sizeof(ushort), first * sizeof(ushort));
            Rlgl.DisableVertexArray();
            Frame.AsSpan(first, end - first).CopyTo(_held.AsSpan(first));
        }

        /// <summary>The stretch [first, end) of <paramref name="from"/>..<paramref name="to"/> where the two lists differ; false when they do not.</summary>
        public static bool Changed(ushort[] wanted, ushort[] held, int from, int to, out int first, out int end)
        {
            first = end = from;
            if (to <= from) return false;
            var w = wanted.AsSpan(from, to - from);
            var h = held.AsSpan(from, to - from);
            int a = w.CommonPrefixLength(h);
            if (a == w.Length) return false;
            int b = w.Length;
            while (b > a && w[b - 1] == h[b - 1]) b--;
            first = from + a;
            end = from + b;
            return true;
        }
    }

    private CellBatch(Buffer[] buffers, BatchCell[] cells, BatchForm[] forms)
    {
        Buffers = buffers; Cells = cells; Forms = forms;
    }

    public Buffer[] Buffers { get; }
    public BatchCell[] Cells { get; }
    public BatchForm[] Forms { get; }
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
