using System.Numerics;
using Railhorn.Engine.World;

namespace Railhorn.Game.Layout;

/// <summary>
/// Lowers the ground along a tunnel's bore, so no grass shows through its floor or walls. The ground is a grid
/// drawn as triangles between neighbouring points, so every point within one and a half cells of the bore is
/// brought down: then no triangle that reaches over the bore has a corner left standing above the floor.
/// </summary>
public static class BoreCut
{
    /// <param name="boreToWorld">The bore's space: centred on the line, +Z along the bore from the portal at 0.</param>
    /// <param name="halfWidth">Half the width to clear, walls included.</param>
    /// <param name="floor">Height (bore space) the ground is brought down to.</param>
    /// <returns>How many grid points came down.</returns>
    public static int Apply(Terrain terrain, in Matrix4x4 boreToWorld, float halfWidth, float length, float floor)
    {
        int res = terrain.resolution;
        if (res < 2 || terrain.heights.Length < res * res) return 0;
        if (!Matrix4x4.Invert(boreToWorld, out var toBore)) return 0;
        float spacing = terrain.Spacing, reach = spacing * 1.5f;
        var origin = terrain.transform.position;
        float floorWorld = boreToWorld.M42 + floor;

        // only the grid points under the bore's bounds are worth testing
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var corner in new[] { new Vector3(-halfWidth - reach, 0, -reach), new Vector3(halfWidth + reach, 0, -reach),
                     new Vector3(-halfWidth - reach, 0, length + reach), new Vector3(halfWidth + reach, 0, length + reach) })
        {
            var w = Vector3.Transform(corner, boreToWorld);
            minX = MathF.Min(minX, w.X); maxX = MathF.Max(maxX, w.X);
            minZ = MathF.Min(minZ, w.Z); maxZ = MathF.Max(maxZ, w.Z);
        }
        int x0 = Math.Max(0, (int)MathF.Floor((minX - origin.X) / spacing)), x1 = Math.Min(res - 1, (int)MathF.Ceiling((maxX - origin.X) / spacing));
        int z0 = Math.Max(0, (int)MathF.Floor((minZ - origin.Z) / spacing)), z1 = Math.Min(res - 1, (int)MathF.Ceiling((maxZ - origin.Z) / spacing));

        int lowered = 0;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var local = Vector3.Transform(new Vector3(origin.X + x * spacing, 0f, origin.Z + z * spacing), toBore);
                if (MathF.Abs(local.X) > halfWidth + reach || local.Z < -reach || local.Z > length + reach) continue;
                ref float h = ref terrain.heights[z * res + x];
                if (origin.Y + h <= floorWorld) continue;
                h = floorWorld - origin.Y;
                lowered++;
            }
        if (lowered > 0) terrain.version++;
        return lowered;
    }
}
