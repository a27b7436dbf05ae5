/*
 * Checks that a level built from layout prepared ahead equals one built in place, and that
 * prepared work is stored, taken and dropped when it should be. The tests share the process-wide
 * LayoutCache, so each clears it before counting its entries. One compares whole levels through
 * Fingerprint, one follows the cache's count while a preloader is ticked against a running level,
 * and one compares the terrain heights of the small Ground scene.
 */
using System.Numerics;
using Railhorn.Desktop.Content;
using Railhorn.Desktop.Loading;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.World;
using Railhorn.Game.Layout;
using Railhorn.Game.Level;

namespace Railhorn.Desktop.Tests;

/// <summary>
/// A level laid out ahead in a scratch runtime must wake exactly as one laid out in place: every object where it
/// was, every generated mesh and height the same to the bit, with the prepared work taken rather than done again.
/// </summary>
[Collection(LayoutCacheCollection.Name)]
public class LayoutAheadTests
{
    private static readonly string Root = ContentPaths.FindUpward(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        for (int n = 1; n <= 10; n++) data.Add(SceneNames.Level(n));
        return data;
    }

    [Theory, MemberData(nameof(Levels))]
    public void A_level_laid_out_ahead_wakes_bit_for_bit_as_one_laid_out_in_place(string level)
    {
        var source = SceneCatalog.Create(Root);
        // Entries left by an earlier test could be taken by the in-place build, which would then
        // be no independent reference.
        LayoutCache.Clear();
        var inPlace = Fingerprint(new HeadlessHost(source).Load(level).Runtime);

        LevelPreloader.LayOut(source.Prepare(level, out _)!);
        // Read before the next load, since that load takes the entries out and the count would be
        // 0 by then.
        int stored = LayoutCache.Count;
        var ahead = Fingerprint(new HeadlessHost(source).Load(level).Runtime);

        Assert.True(stored > 0, "nothing was laid out ahead");
        Assert.Equal(0, LayoutCache.Count); // all of it taken by the real build
        Assert.Equal(inPlace, ahead);
    }

    [Fact]
    public void A_level_showing_Try_again_is_laid_out_once_more_which_its_reload_takes_and_hiding_it_lets_it_go()
    {
        var source = SceneCatalog.Create(Root);
        var host = new HeadlessHost(source).Load("level2");
        var preloader = new LevelPreloader(source);
        LayoutCache.Clear();
        // The wait lets work started by the tick finish, so that the cache's count is settled when
        // it is read.
        void Tick() { preloader.Tick(host.Runtime); preloader.Wait(); }

        Tick();
        Assert.Equal(0, LayoutCache.Count); // driving: nothing to prepare
        host.Find("PauseDialog").SetActive(true);
        Tick();
        int stored = LayoutCache.Count;
        // Ticked without the wait: waiting would hide a second preparation, as Busy could have
        // gone back to false before it is checked.
        preloader.Tick(host.Runtime);
        Assert.True(stored > 0);
        Assert.False(preloader.Busy); // once for each load

        host.Runtime.Scenes.LoadScene("level2");
        host.Frames();
        Assert.Equal(0, LayoutCache.Count);
        Tick();
        Assert.Equal(0, LayoutCache.Count);
        // The reload built the scene anew, so the dialog is looked up again instead of being kept
        // from before.
        host.Find("PauseDialog").SetActive(true);
        Tick();
        Assert.Equal(stored, LayoutCache.Count);

        host.Find("PauseDialog").SetActive(false);
        Tick();
        Assert.Equal(0, LayoutCache.Count);
    }

    [Fact]
    public void Work_laid_out_for_other_inputs_is_left_and_a_generator_makes_its_own()
    {
        LayoutCache.Clear();
        // The prepared entry is for seed 1 and both builds below use seed 2, so the count staying
        // at 1 shows that neither took it.
        LevelPreloader.LayOut(new CodeSceneSource().Add("g", rt => Ground(rt, seed: 1)).Prepare("g", out _)!);
        Assert.Equal(1, LayoutCache.Count);

        var other = new HeadlessHost(new CodeSceneSource().Add("g", rt => Ground(rt, seed: 2))).Load("g").Runtime;
        // The reference is built straight into a bare runtime, without a scene source or host;
        // equal heights mean the leftover entry did not leak into the loaded scene.
        var fresh = new Runtime();
        fresh.BuildScene(rt => Ground(rt, seed: 2));

        Assert.Equal(1, LayoutCache.Count);
        Assert.Equal(fresh.FindFirst<Terrain>()!.heights, other.FindFirst<Terrain>()!.heights);
        LayoutCache.Clear();
    }

    /// <summary>
    /// The seed is the only thing that differs between two calls, so a cache that overlooked it
    /// would hand over the wrong heights.
    /// </summary>
    private static void Ground(Runtime rt, int seed)
    {
        var route = rt.CreateObject("Route").AddComponent<RouteBuilder>();
        route.path = "S80 L30:60";
        var ground = rt.CreateObject("Ground");
        ground.AddComponent<Terrain>();
        var builder = ground.AddComponent<TerrainBuilder>();
        builder.routes = new[] { route };
        builder.seed = seed;
    }

    /// <summary>One line per object: its path, its pose, and what it was given to draw and to stand on, as bits.</summary>
    private static List<string> Fingerprint(Runtime runtime)
    {
        var lines = new List<string>();
        foreach (var go in runtime.Objects)
        {
            // HashCode is seeded at random for each process, so these lines can be compared within
            // one run but not saved as expected values.
            var hash = new HashCode();
            Add(ref hash, go.transform.position);
            var r = go.transform.rotation;
            // Bits are stricter than float equality: 0 and -0 are equal as floats but have
            // different bits, and so give different hashes.
            hash.Add(BitConverter.SingleToInt32Bits(r.X)); hash.Add(BitConverter.SingleToInt32Bits(r.Y));
            hash.Add(BitConverter.SingleToInt32Bits(r.Z)); hash.Add(BitConverter.SingleToInt32Bits(r.W));
            foreach (var c in go.Components)
            {
                if (c is MeshRenderer { meshData: { } m })
                {
                    // The version counts too, so meshes with the same corners but different
                    // versions do not match.
                    hash.Add(m.Version);
                    foreach (var p in m.Positions) Add(ref hash, p);
                    foreach (var n in m.Normals) Add(ref hash, n);
                    foreach (var k in m.Colors) { Add(ref hash, new Vector3(k.X, k.Y, k.Z)); hash.Add(BitConverter.SingleToInt32Bits(k.W)); }
                    foreach (var i in m.Indices) hash.Add(i);
                }
                if (c is Terrain t)
                {
                    hash.Add(t.version); hash.Add(t.resolution); hash.Add(BitConverter.SingleToInt32Bits(t.size));
                    foreach (var h in t.heights) hash.Add(BitConverter.SingleToInt32Bits(h));
                }
                if (c is TrackBuilder track) foreach (var p in track.Path) Add(ref hash, p);
            }
            // Lines follow the runtime's object order, so a changed order fails the comparison as
            // well; the path tells which object differs.
            lines.Add($"{go.Path}: {hash.ToHashCode():x8}");
        }
        return lines;
    }

    private static void Add(ref HashCode hash, Vector3 v)
    {
        hash.Add(BitConverter.SingleToInt32Bits(v.X));
        hash.Add(BitConverter.SingleToInt32Bits(v.Y));
        hash.Add(BitConverter.SingleToInt32Bits(v.Z));
    }
}
