using Railhorn.Engine.World;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>A terrain on the graphics card: its patches, each uploaded at every level of detail.</summary>
public sealed class GpuTerrain : IDisposable
{
    private GpuTerrain(List<TerrainPatch> patches, GpuMesh[][] levels, CellBatch batch)
    {
        Patches = patches;
        Levels = levels;
        Batch = batch;
    }

    /// <summary>Every patch at every level in one batch, drawn in place of the patches one by one.</summary>
    public CellBatch Batch { get; }

    public IReadOnlyList<TerrainPatch> Patches { get; }
    /// <summary>By patch, then by level.</summary>
    public GpuMesh[][] Levels { get; }
    public int Version { get; set; }
    public object? Source { get; set; }
    public long LastUsed { get; set; }

    public static GpuTerrain Upload(Terrain terrain) => Upload(Build(terrain));

    /// <summary>The patches and the pieces of each of their levels; pure work on the processor, for any thread.</summary>
    public static (List<TerrainPatch> Patches, List<MeshChunk>[][] Chunks) Build(Terrain terrain)
    {
        var patches = TerrainMeshBuilder.BuildPatches(terrain);
        var chunks = new List<MeshChunk>[patches.Count][];
        for (int i = 0; i < patches.Count; i++)
        {
            var lv = patches[i].Levels;
            chunks[i] = new List<MeshChunk>[lv.Length];
            for (int k = 0; k < lv.Length; k++) chunks[i][k] = GpuMesh.Chunks(lv[k], byCells: false);
        }
        return (patches, chunks);
    }

    public static GpuTerrain Upload((List<TerrainPatch> Patches, List<MeshChunk>[][] Chunks) built)
    {
        var (patches, chunks) = built;
        var levels = new GpuMesh[patches.Count][];
        for (int i = 0; i < patches.Count; i++)
        {
            var lv = patches[i].Levels;
            levels[i] = new GpuMesh[lv.Length];
            for (int k = 0; k < lv.Length; k++) levels[i][k] = GpuMesh.Upload(lv[k].Version, chunks[i][k]);
        }
        var cells = new List<(List<MeshChunk>, float[])>(patches.Count);
        for (int i = 0; i < patches.Count; i++)
        {
            // a level in more than one piece cannot be a form of one cell: the patch is drawn at its finest
            var forms = new List<MeshChunk>();
            foreach (var lv in chunks[i]) { if (lv.Count != 1) break; forms.Add(lv[0]); }
            if (forms.Count == 0 && chunks[i].Length > 0) forms.AddRange(chunks[i][0]);
            cells.Add((forms, patches[i].Errors[..Math.Min(forms.Count, patches[i].Errors.Length)]));
        }
        return new GpuTerrain(patches, levels, CellBatch.Upload(CellBatchBuilder.FromForms(cells)));
    }

    public void Dispose()
    {
        foreach (var patch in Levels)
            foreach (var m in patch) m.Dispose();
        Batch.Dispose();
    }
}
