using Railhorn.Desktop.Rendering.World;
using Railhorn.Desktop.Rendering.Screen;
using Railhorn.Desktop.Rendering;
using Railhorn.Engine.Hosting;
using System.Diagnostics;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Loading;

/// <summary>
/// Builds the meshes of a scene that has just been made (the pieces of every generated mesh, the patches of
/// every terrain) on worker threads, all at once, so the drawing thread only uploads them. Its first draw
/// takes what is ready and waits for the rest, which costs the longest single mesh instead of all of them.
/// A mesh changed since it was prepared is built afresh by the cache as before.
/// </summary>
public sealed class MeshPreparer
{
    private readonly Dictionary<MeshData, (int Version, Task<List<MeshChunk>> Work)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Terrain, (int Version, float[] Heights, Task<(List<TerrainPatch>, List<MeshChunk>[][])> Work)> _terrains = new(ReferenceEqualityComparer.Instance);
    private readonly object _gate = new();

    /// <summary>How many meshes the last <see cref="Prepare"/> started.</summary>
    public int Started { get; private set; }

    /// <summary>
    /// Starts building every mesh the scene's shown objects draw; call on the thread that owns the runtime, between
    /// frames. What an earlier call prepared and nobody took is let go.
    /// </summary>
    public void Prepare(Runtime runtime)
    {
        lock (_gate)
        {
            _meshes.Clear();
            _terrains.Clear();
            var objects = runtime.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (!go.activeInHierarchy) continue;
                foreach (var c in go.Components)
                {
                    switch (c)
                    {
                        case MeshRenderer { mesh: PrimitiveMesh.Custom, meshData: { } data } when data.Indices.Count > 0 && !_meshes.ContainsKey(data):
                            _meshes[data] = (data.Version, Task.Run(() => GpuMesh.Chunks(data, byCells: true)));
                            break;
                        case Terrain t when t.resolution >= 2 && t.heights.Length >= t.resolution * t.resolution && !_terrains.ContainsKey(t):
                            _terrains[t] = (t.version, t.heights, Task.Run(() => GpuTerrain.Build(t)));
                            break;
                    }
                }
            }
            Started = _meshes.Count + _terrains.Count;
        }
    }

    /// <summary>True when every mesh the last <see cref="Prepare"/> started is built (or has failed).</summary>
    public bool Ready
    {
        get
        {
            lock (_gate)
            {
                foreach (var job in _meshes.Values) if (!job.Work.IsCompleted) return false;
                foreach (var job in _terrains.Values) if (!job.Work.IsCompleted) return false;
                return true;
            }
        }
    }

    /// <summary>
    /// Hands what is built to <paramref name="cache"/>, which uploads it as its first draw would, until
    /// <paramref name="budgetMs"/> has gone; true when everything the last <see cref="Prepare"/> started is
    /// uploaded. Call on the drawing thread, between frames.
    /// </summary>
    public bool Upload(MeshCache cache, double budgetMs)
    {
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs)
        {
            MeshData? mesh = null;
            Terrain? terrain = null;
            bool left = false;
            lock (_gate)
            {
                foreach (var (data, job) in _meshes)
                {
                    left = true;
                    if (job.Work.IsCompleted) { mesh = data; break; }
                }
                if (mesh == null)
                    foreach (var (t, job) in _terrains)
                    {
                        left = true;
                        if (job.Work.IsCompleted) { terrain = t; break; }
                    }
            }
            if (!left) return true;
            // the cache takes the entry (see TakeChunks, TakeTerrain), so each goes once; one it already holds
            // up to date it does not take, and that one is let go here, or it would be handed over every pass
            if (mesh != null)
            {
                cache.Custom(mesh);
                lock (_gate) _meshes.Remove(mesh);
            }
            else if (terrain != null)
            {
                cache.Terrain(terrain);
                lock (_gate) _terrains.Remove(terrain);
            }
            else return false;
        }
        lock (_gate) return _meshes.Count == 0 && _terrains.Count == 0;
    }

    /// <summary>The pieces prepared for this mesh as it is now (waiting for them if need be), or null.</summary>
    public List<MeshChunk>? TakeChunks(MeshData data)
    {
        (int Version, Task<List<MeshChunk>> Work) job;
        lock (_gate)
        {
            if (!_meshes.Remove(data, out job)) return null;
        }
        return job.Version == data.Version ? Result(job.Work) : null;
    }

    /// <summary>The patches prepared for this terrain as it is now (waiting for them if need be), or null.</summary>
    public (List<TerrainPatch> Patches, List<MeshChunk>[][] Chunks)? TakeTerrain(Terrain terrain)
    {
        (int Version, float[] Heights, Task<(List<TerrainPatch>, List<MeshChunk>[][])> Work) job;
        lock (_gate)
        {
            if (!_terrains.Remove(terrain, out job)) return null;
        }
        if (job.Version != terrain.version || !ReferenceEquals(job.Heights, terrain.heights)) return null;
        var built = Result(job.Work);
        return built.Item1 != null ? built : null;
    }

    // a build that failed (the mesh changed under it, say) is simply built again on the drawing thread
    private static T? Result<T>(Task<T> work)
    {
        try { return work.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException) { return default; }
    }
}
