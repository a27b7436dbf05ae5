using Railhorn.Engine.World;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>A terrain on the graphics card: its patches as the cells of one batch, each at every level of detail.</summary>
public sealed class GpuTerrain : IDisposable
{
    private GpuTerrain(CellBatch batch) { Batch = batch; }

    /// <summary>The patches as cells, their levels as forms.</summary>
    public CellBatch Batch { get; }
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
        var cells = new List<(List<MeshChunk>, float[])>(patches.Count);
        for (int i = 0; i < patches.Count; i++)
        {
            // a patch is far smaller than a buffer, so each level is one piece; the levels go as far as that holds
            var forms = new List<MeshChunk>();
            foreach (var lv in chunks[i]) { if (lv.Count != 1) break; forms.Add(lv[0]); }
            cells.Add((forms, patches[i].Errors[..forms.Count]));
        }
        return new GpuTerrain(CellBatch.Upload(CellBatchBuilder.FromForms(cells)));
    }

    public void Dispose() => Batch.Dispose();
}
