using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.World;
using Railhorn.Game.Layout;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Layout;

/// <summary>The tunnel's hill must never close the way: not over the bore, not in the cuttings, not on other lines.</summary>
public class TunnelHillTests
{
    private static TunnelHill Build(Action<TunnelHill> set)
    {
        var host = new HeadlessHost(new CodeSceneSource().Add("hill", rt =>
        {
            var hill = rt.CreateObject("Hill").AddComponent<TunnelHill>();
            set(hill);
        })).Load("hill");
        host.Frames(1);
        return host.Get<TunnelHill>("Hill");
    }

    public static TheoryData<int, float, float> Hills => new()
    {
        // seed, half width, height
        { 5, 46f, 32f },
        { 11, 72f, 44f },
        { 23, 30f, 20f },
    };

    [Theory, MemberData(nameof(Hills))]
    public void Nothing_of_the_hill_comes_into_the_bore_or_the_cuttings_and_it_stands_over_the_line(int seed, float halfWidth, float height)
    {
        var hill = Build(h => { h.seed = seed; h.halfWidth = halfWidth; h.height = height; h.roughness = 4f; });
        var m = hill.Mesh;
        Assert.True(m.Indices.Count / 3 > 100);
        // what the train and the chase view need: the bore's width and height, from one cutting's end to the other's
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var c = m.Positions[m.Indices[t + 2]];
            foreach (var p in new[] { a, b, c, (a + b) / 2, (b + c) / 2, (a + c) / 2, (a + b + c) / 3 })
            {
                bool inWay = MathF.Abs(p.X) < hill.boreHalfWidth - 0.01f && p.Y < hill.boreHeight - 0.01f
                    && p.Z > -hill.apron - 1f && p.Z < hill.length + hill.apron + 1f;
                Assert.False(inWay, $"the hill reaches into the way at {p}");
            }
        }
        // the line runs under rock all through the bore: the rock faces over the portals lean back from the
        // opening's top, and behind them the hill is at least its cover high
        for (float z = 0.5f; z < hill.length; z += 2.5f)
        {
            bool behindFaces = z > hill.faceLean + 0.6f && z < hill.length - hill.faceLean - 0.6f;
            float top = SurfaceAbove(m, new Vector3(0f, 0f, z));
            Assert.True(top >= (behindFaces ? hill.cover : hill.boreHeight), $"{top:0.0} of rock over the line at {z}");
        }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(10)]
    public void On_the_cargo_lines_no_rails_run_under_a_hill_but_through_its_bore(int level)
    {
        var l = LevelRun.Cargo(level);
        l.Host.Frames(1);
        var hills = l.Host.Runtime.FindAll<TunnelHill>().ToList();
        Assert.NotEmpty(hills);
        var rails = l.Host.Runtime.FindAll<TrackBuilder>().ToList();
        foreach (var hill in hills)
        {
            Matrix4x4.Invert(hill.transform.localToWorldMatrix, out var toLocal);
            foreach (var track in rails)
                foreach (var p in track.Path)
                {
                    var q = Vector3.Transform(p, toLocal);
                    // inside the bore the rails are meant to be under the hill
                    if (MathF.Abs(q.X) < hill.boreHalfWidth && q.Z > -1f && q.Z < hill.length + 1f) continue;
                    float top = SurfaceAbove(hill.Mesh, q with { Y = 0f });
                    Assert.True(top < q.Y + 0.3f, $"{track.gameObject.name} runs {top - q.Y:0.0} under the hill of {hill.transform.parent?.name} at {p}");
                }
        }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(10)]
    public void On_the_cargo_lines_no_ground_stands_inside_a_bore(int level)
    {
        var l = LevelRun.Cargo(level);
        l.Host.Frames(1);
        var terrain = l.Host.Runtime.World.ActiveTerrain!;
        var hills = l.Host.Runtime.FindAll<TunnelHill>().ToList();
        Assert.NotEmpty(hills);
        foreach (var hill in hills)
        {
            // the bore's own floor
            var bore = hill.transform.parent!.Find("Bore")!.gameObject.GetComponent<TunnelBore>()!;
            float floorTop = bore.transform.TransformPoint(new Vector3(0f, bore.floor, 0f)).Y;
            // every grid cell under the bore, by its corners: the ground is drawn between them however it is split
            for (float z = 0f; z <= hill.length; z += 0.5f)
                for (float x = -hill.boreHalfWidth; x <= hill.boreHalfWidth; x += 0.5f)
                {
                    var p = hill.transform.TransformPoint(new Vector3(x, 0f, z));
                    float top = HighestCornerOfCell(terrain, p);
                    Assert.True(top < floorTop - 0.05f, $"ground {top - floorTop:0.00} over the floor of {hill.transform.parent!.name} at ({x}, {z})");
                }
        }
    }

    private static float HighestCornerOfCell(Terrain t, Vector3 world)
    {
        var local = world - t.transform.position;
        int res = t.resolution;
        int x = Math.Clamp((int)(local.X / t.Spacing), 0, res - 2), z = Math.Clamp((int)(local.Z / t.Spacing), 0, res - 2);
        float h = MathF.Max(MathF.Max(t.heights[z * res + x], t.heights[z * res + x + 1]), MathF.Max(t.heights[(z + 1) * res + x], t.heights[(z + 1) * res + x + 1]));
        return t.transform.position.Y + h;
    }

    /// <summary>The highest point of the mesh straight above or below <paramref name="p"/> (x and z), or -infinity.</summary>
    private static float SurfaceAbove(MeshData m, Vector3 p)
    {
        float best = float.NegativeInfinity;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var c = m.Positions[m.Indices[t + 2]];
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-6f) continue; // an upright face has no point straight above another
            float u = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Z - c.Z)) / d;
            float v = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Z - c.Z)) / d;
            float w = 1f - u - v;
            if (u < -1e-4f || v < -1e-4f || w < -1e-4f) continue;
            best = MathF.Max(best, u * a.Y + v * b.Y + w * c.Y);
        }
        return best;
    }
}
