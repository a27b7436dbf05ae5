using Railhorn.Engine.World;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>A terrain on the graphics card: its patches, each uploaded at every level of detail.</summary>
public sealed class GpuTerrain : IDisposable
{
    private GpuTerrain(List<TerrainPatch> patches, GpuMesh[][] levels)
    {
        Patches = patches;
        Levels = levels;
    }

    public IReadOnlyList<TerrainPatch> Patches { get; }
    /// <summary>By patch, then by level.</summary>
    public GpuMesh[][] Levels { get; }
    public int Version { get; set; }
    public object? Source { get; set; }
    public long LastUsed { get; set; }

    public static GpuTerrain Upload(Terrain terrain)
    {
        var patches = TerrainMeshBuilder.BuildPatches(terrain);
        var levels = new GpuMesh[patches.Count][];
        for (int i = 0; i < patches.Count; i++)
        {
            var lv = patches[i].Levels;
            levels[i] = new GpuMesh[lv.Length];
            for (int k = 0; k < lv.Length; k++) levels[i][k] = GpuMesh.Upload(lv[k], byCells: false);
        }
        return new GpuTerrain(patches, levels);
    }

    public void Dispose()
    {
        foreach (var patch in Levels)
            foreach (var m in patch) m.Dispose();
    }
}
