/*
 * Hands out uploaded meshes on request, uploading on a miss or a change and stamping generated
 * meshes and terrains with the current frame. BeginFrame advances that frame count and
 * periodically disposes those whose stamp is too old. The cache owns what it returns, so callers
 * should ask again each frame rather than keep a result.
 */
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Rendering;

/// <summary>
/// Keeps one uploaded copy of every mesh in use: the primitives, generated meshes (re-uploaded when their
/// version changes) and terrains (rebuilt when theirs does). Meshes not drawn for a while are released.
/// </summary>
public sealed class MeshCache : IDisposable
{
    /// <summary>
    /// Checked only on every 60th frame, so release comes 181 to 240 frames after the last use: a
    /// mesh last drawn in frame 60 survives the sweep at 240 and goes at 300.
    /// </summary>
    private const int ReleaseAfterFrames = 180;

    private readonly Dictionary<PrimitiveMesh, GpuMesh> _primitives = new();
    private readonly Dictionary<MeshData, GpuMesh> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Terrain, GpuTerrain> _terrains = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    private long _frame;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (key, mesh) in _custom)
            if (_frame - mesh.LastUsed > ReleaseAfterFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            _custom[(MeshData)key].Dispose();
            _custom.Remove((MeshData)key);
        }
        // Emptied before the terrain pass, whose cast would fail on a leftover mesh key.
        _stale.Clear();
        foreach (var (key, terrain) in _terrains)
            if (_frame - terrain.LastUsed > ReleaseAfterFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            _terrains[(Terrain)key].Dispose();
            _terrains.Remove((Terrain)key);
        }
    }

    /// <summary>
    /// Primitives get no frame stamp and are not swept; they stay until Dispose.
    /// </summary>
    public GpuMesh Primitive(PrimitiveMesh kind)
    {
        if (!_primitives.TryGetValue(kind, out var g))
        {
            g = GpuMesh.Upload(PrimitiveMeshes.Build(kind));
            _primitives[kind] = g;
        }
        return g;
    }

    public GpuMesh Custom(MeshData data)
    {
        if (!_custom.TryGetValue(data, out var g) || g.Version != data.Version)
        {
            g?.Dispose();
            g = GpuMesh.Upload(data);
            _custom[data] = g;
        }
        g.LastUsed = _frame;
        return g;
    }

    public GpuTerrain Terrain(Terrain terrain)
    {
        // Replacing the heights object forces a rebuild even when the version number is the same.
        if (!_terrains.TryGetValue(terrain, out var g) || g.Version != terrain.version || g.Source != terrain.heights)
        {
            g?.Dispose();
            g = GpuTerrain.Upload(terrain);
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
        _primitives.Clear(); _custom.Clear(); _terrains.Clear();
    }
}
