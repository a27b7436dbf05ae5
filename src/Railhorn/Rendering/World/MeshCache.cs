using System.Collections.Concurrent;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// Keeps one uploaded copy of every mesh in use: the primitives, generated meshes (re-uploaded when their
/// version changes) and terrains (rebuilt when theirs does). Meshes not drawn for a while are released.
/// Generated meshes are laid out as batches of small cells with their coarser forms on the thread pool and
/// uploaded a few a frame as they come in; until then the full pieces are drawn.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private const int ReleaseAfterFrames = 180;

    private readonly Dictionary<PrimitiveMesh, GpuMesh> _primitives = new();
    private readonly Dictionary<MeshData, GpuMesh> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Terrain, GpuTerrain> _terrains = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshData, SmallShape> _small = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    private long _frame;
    // the worker lays the batch out (arrays and all); the drawing thread only uploads it
    private readonly ConcurrentQueue<(GpuMesh mesh, CellBatchData batch)> _finished = new();
    private const int UploadsPerFrame = 2;

    /// <summary>Meshes built ahead on other threads, taken in place of building them here.</summary>
    public Loading.MeshPreparer? Prepared { get; set; }

    public void BeginFrame()
    {
        _frame++;
        for (int i = 0; i < UploadsPerFrame && _finished.TryDequeue(out var done); i++)
        {
            if (done.mesh.Released) continue;
            done.mesh.SetBatch(CellBatch.Upload(done.batch));
        }
        if (_frame % 60 != 0) return;
        ReleaseUnused(_custom, static m => m.LastUsed);
        ReleaseUnused(_terrains, static t => t.LastUsed);
        ReleaseUnused(_small, static s => s.LastUsed);
    }

    /// <summary>Lets go of what has not been drawn for <see cref="ReleaseAfterFrames"/> frames, freeing what it holds on the card.</summary>
    private void ReleaseUnused<TKey, TValue>(Dictionary<TKey, TValue> map, Func<TValue, long> lastUsed) where TKey : class
    {
        _stale.Clear();
        foreach (var (key, value) in map)
            if (_frame - lastUsed(value) > ReleaseAfterFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            if (map[(TKey)key] is IDisposable held) held.Dispose();
            map.Remove((TKey)key);
        }
    }

    private sealed class SmallShape
    {
        public ShapeForms? Forms;
        public int Version;
        public long LastUsed;
    }

    /// <summary>
    /// A small mesh's forms on the processor, to be placed with the loose pieces (worked out once per version);
    /// null for a mesh too large for that, which goes by <see cref="Custom"/>.
    /// </summary>
    public ShapeForms? Small(MeshData data)
    {
        if (!_small.TryGetValue(data, out var s) || s.Version != data.Version)
            _small[data] = s = new SmallShape { Forms = ShapeForms.From(data), Version = data.Version };
        s.LastUsed = _frame;
        return s.Forms;
    }

    public GpuMesh Primitive(PrimitiveMesh kind)
    {
        if (!_primitives.TryGetValue(kind, out var g))
        {
            g = GpuMesh.Upload(PrimitiveMeshes.Build(kind), false, out var chunks);
            int details = PrimitiveMeshes.Details(kind);
            if (chunks.Count == 1)
            {
                var shapes = new MeshChunk[details];
                shapes[0] = chunks[0];
                for (int d = 1; d < details; d++) shapes[d] = MeshChunker.Split(PrimitiveMeshes.Build(kind, d))[0];
                g.Shapes = shapes;
            }
            if (details > 1 && g.Shapes != null)
            {
                var coarse = new GpuPart[details - 1];
                var errors = new float[details - 1];
                for (int d = 1; d < details; d++)
                {
                    coarse[d - 1] = GpuMesh.UploadPart(g.Shapes[d]);
                    errors[d - 1] = PrimitiveMeshes.DetailError(d);
                }
                g.SetLods(0, new LodSet(coarse, errors));
            }
            _primitives[kind] = g;
        }
        return g;
    }

    public GpuMesh Custom(MeshData data)
    {
        if (!_custom.TryGetValue(data, out var g) || g.Version != data.Version)
        {
            g?.Dispose();
            var chunks = Prepared?.TakeChunks(data);
            g = chunks != null ? GpuMesh.Upload(data.Version, chunks) : GpuMesh.Upload(data, byCells: true, out chunks);
            _custom[data] = g;
            Simplify(g, chunks);
        }
        g.LastUsed = _frame;
        return g;
    }

    // its own method, so the closure is only made when a mesh is uploaded, not on every call of the lookup
    private void Simplify(GpuMesh mesh, List<MeshChunk> chunks) =>
        ThreadPool.QueueUserWorkItem(_ =>
        {
            if (!mesh.Released) _finished.Enqueue((mesh, CellBatchBuilder.FromChunks(chunks)));
        });

    public GpuTerrain Terrain(Terrain terrain)
    {
        if (!_terrains.TryGetValue(terrain, out var g) || g.Version != terrain.version || g.Source != terrain.heights)
        {
            g?.Dispose();
            g = Prepared?.TakeTerrain(terrain) is { } built ? GpuTerrain.Upload(built) : GpuTerrain.Upload(terrain);
            g.Version = terrain.version;
            g.Source = terrain.heights;
            _terrains[terrain] = g;
        }
        g.LastUsed = _frame;
        return g;
    }

    public void Dispose()
    {
        foreach (var g in _primitives.Values) g.Dispose();
        foreach (var g in _custom.Values) g.Dispose();
        foreach (var g in _terrains.Values) g.Dispose();
        _primitives.Clear(); _custom.Clear(); _terrains.Clear(); _small.Clear();
    }
}
