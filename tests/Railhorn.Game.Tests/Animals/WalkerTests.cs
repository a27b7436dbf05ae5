/*
 * Checks the four animal walkers: they wait at their spawn until starttar is set, walk to a start
 * point, then circle through three more points and back, pausing at each. Field builds a scene
 * with one route per walker, and Registered gives the static Instance through which the horn
 * reaches a class. The tests set starttar there or in the scene setup, run frames, and read
 * position, clip, starttar and number. Number changes when a pause ends and the next leg starts,
 * which is how pauses are timed.
 */
using System.Numerics;
using Railhorn.Engine.Animation;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Animals;
using Railhorn.Game.Level;
using Railhorn.Game.Tests.Track;

namespace Railhorn.Game.Tests.Animals;

public class WalkerTests
{
    /// <summary>
    /// The release test takes its bystanders from this list, so a walker class added to the game
    /// needs an entry here as well as a case in Registered.
    /// </summary>
    private static readonly Type[] Classes = { typeof(goat), typeof(goat3), typeof(Goat4), typeof(BoarController_Walk) };

    /// <summary>What the horn writes to: the registered walker of a class.</summary>
    private static AnimalWalker Registered(Type kind) => kind.Name switch
    {
        nameof(goat) => goat.Instance,
        nameof(goat3) => goat3.Instance,
        nameof(Goat4) => Goat4.Instance,
        _ => BoarController_Walk.Instance,
    };

    /// <summary>
    /// Walkers on flat ground with an animal detector and its horn prompt (shown), each with its own square route 12 units across: start point ahead,
    /// then right, then back behind its spawn.
    /// </summary>
    private static HeadlessHost Field(params (string name, Type kind, Vector3 at, Action<AnimalWalker>? set)[] walkers)
    {
        return EventScene.Load(s =>
        {
            var manager = s.Manager();
            s.Terrain();
            var prompt = s.Object("HornPrompt");
            // The detector zone stands 300 units behind the origin, away from the walkers, and
            // supplies the prompt that a walker can hide.
            s.Add<goatcollider>(s.Zone("Detector", new Vector3(0, 0, -300)), d => { d.Hornimg = prompt; d.col = s.Object("DetectorCol"); });
            foreach (var (name, kind, at, set) in walkers)
            {
                var body = s.Object(name, at);
                s.Add<AnimationPlayer>(body, a => a.clips = new[] { "walk", "angry1" });
                var w = (AnimalWalker)body.AddComponent(kind);
                w.levelfailed1 = manager;
                // For a spawn at the origin the route is (0,0,12), (12,0,12), (12,0,0) and
                // (0,0,-4). The points lie further apart than the 3 unit arrival distance, so the
                // nearest point on arrival is unambiguous.
                w.starttarget = s.Object(name + "-start", at + new Vector3(0, 0, 12)).transform;
                w.target2 = s.Object(name + "-2", at + new Vector3(12, 0, 12)).transform;
                w.target3 = s.Object(name + "-3", at + new Vector3(12, 0, 0)).transform;
                w.target4 = s.Object(name + "-4", at + new Vector3(0, 0, -4)).transform;
                // Runs last because callers change what was just assigned, such as the position of
                // starttarget or target2.
                set?.Invoke(w);
            }
        });
    }

    /// <summary>
    /// An empty string means that no clip is current, which lets a case expect "" for a walker that
    /// has neither walked nor arrived.
    /// </summary>
    private static string Clip(AnimalWalker w) => w.GetComponent<AnimationPlayer>()!.CurrentClip ?? "";

    /// <summary>
    /// The five numbers are the pauses in seconds at start, 2, 3, 4 and start again. For goat3 that
    /// is 5 s at the start point after the horn but only 1 s when the loop brings it back there.
    /// </summary>
    [Theory]
    [InlineData(typeof(goat), 1f, 0.5f, 1f, 0.5f, 1f)]
    [InlineData(typeof(goat3), 5f, 1f, 1f, 0.5f, 1f)]
    [InlineData(typeof(Goat4), 1f, 0.5f, 1f, 0.5f, 1f)]
    [InlineData(typeof(BoarController_Walk), 5f, 0.5f, 1f, 0.5f, 1f)]
    public void After_the_horn_each_class_walks_its_route_with_its_own_pauses(Type kind, float p1, float p2, float p3, float p4, float p5)
    {
        var host = Field(("Animal", kind, new Vector3(0, 0, 0), null));
        host.Frames();
        var w = (AnimalWalker)host.Find("Animal").GetComponent(kind)!;
        Assert.Same(w, Registered(kind));
        // Two seconds without the horn must leave the walker exactly at its spawn, so the movement
        // seen later comes from starttar alone.
        host.Seconds(2f);
        Assert.Equal(Vector3.Zero, w.transform.position);

        Registered(kind).starttar = true;
        var clock = new Watch(host);
        var points = new[] { "start", "2", "3", "4" }.ToDictionary(p => p, p => host.Find("Animal-" + p).transform);
        string Nearest() => points.MinBy(p => Vector3.Distance(p.Value.position, w.transform.position)).Key;

        // (point reached, pause there until the next leg starts)
        var route = new List<(string point, double pause)>();
        double arrivedAt = -1;
        float lastNumber = w.number;
        bool wasStart = true;
        // Runs until a seventh arrival, because the sixth pause is known only when the next leg
        // starts. The limit of 120 game seconds ends the loop if a walker gets stuck, and the
        // comparison below then fails on a short list.
        while (route.Count < 7 && clock.Game < 120)
        {
            host.Frames();
            // There are two signs of arrival. The start leg ends when starttar drops from true to
            // false between two frames; a loop leg ends when the distance falls below 3 while
            // number is unchanged. A negative arrivedAt means no pause is being timed, so one stop
            // is not recorded twice.
            bool arrived = (wasStart && !w.starttar) || (arrivedAt < 0 && !w.starttar && w.distance < 3f && w.number == lastNumber);
            if (arrived && arrivedAt < 0)
            {
                arrivedAt = clock.Game;
                Assert.Equal("angry1", Clip(w));
                // The pause is entered as 0 for now and replaced once number changes.
                route.Add((Nearest(), 0));
            }
            wasStart = w.starttar;
            if (w.number != lastNumber)
            {
                // Completes the last stop with the time since arrival, rounded to milliseconds so
                // that summed frame times compare equal to values such as 0.5. An arrival must
                // come first: with an empty route the index throws.
                route[^1] = (route[^1].point, Math.Round(clock.Game - arrivedAt, 3));
                arrivedAt = -1;
                lastNumber = w.number;
            }
        }

        // The fifth and sixth stops show the loop closing: after 4 comes start with p5, then 2
        // again with the same p2. The unfinished seventh entry is cut off by Take.
        Assert.Equal(new (string, double)[]
        {
            ("start", p1), ("2", p2), ("3", p3), ("4", p4), ("start", p5), ("2", p2),
        }, route.Take(6));
    }

    [Theory]
    // target relative to the walker, on the start leg (else on the first loop leg); moves, arrives
    [InlineData(0f, 0f, 3f, true, false, false)]
    [InlineData(0f, 0f, 3f, false, false, false)]
    [InlineData(0f, 0f, 2.9f, true, false, true)]
    [InlineData(0f, 0f, 3.1f, true, true, false)]
    [InlineData(0f, 0f, 3.1f, false, true, false)]
    [InlineData(2f, 2.5f, 0f, true, true, false)] // the height counts: 2 across but 3.2 away
    public void Exactly_3_units_from_the_target_a_walker_neither_walks_nor_arrives(float x, float y, float z, bool startLeg, bool moves, bool arrives)
    {
        var host = Field(("Goat", typeof(goat3), Vector3.Zero, w =>
        {
            // Number 1 with starttar false puts the walker straight onto the leg to target2,
            // without a start leg before it.
            if (startLeg) { w.starttar = true; w.starttarget!.localPosition = new Vector3(x, y, z); }
            else { w.number = 1; w.target2!.localPosition = new Vector3(x, y, z); }
        }));
        var w = host.Component<goat3>();
        host.Frames();

        Assert.Equal(moves, w.transform.position != Vector3.Zero);
        // The clip tells the three outcomes apart: "walk" above 3 units, "angry1" below, and none
        // at exactly 3.
        Assert.Equal(moves ? "walk" : arrives ? "angry1" : "", Clip(w));
        Assert.Equal(startLeg && !arrives, w.starttar);
        // Six seconds outlast goat3's longest pause of 5 s, so a walker that had secretly begun a
        // pause at exactly 3 units would have changed number by now.
        host.Seconds(6f);
        if (!moves && !arrives)
        {
            Assert.Equal(Vector3.Zero, w.transform.position);
            Assert.Equal(startLeg ? 0f : 1f, w.number);
        }
    }

    [Theory]
    [InlineData(typeof(goat))]
    [InlineData(typeof(goat3))]
    [InlineData(typeof(Goat4))]
    [InlineData(typeof(BoarController_Walk))]
    public void The_horn_releases_only_the_last_started_walker_of_each_class(Type kind)
    {
        // The three other classes stand at x 60, 100 and 140, clear of the pair under test, to
        // show that releasing one class does not release another.
        var others = Classes.Where(c => c != kind).Select((c, i) => ("Other" + i, c, new Vector3(60 + 40 * i, 0, 0), (Action<AnimalWalker>?)null));
        var host = Field(new[] { ("First", kind, new Vector3(0, 0, 0), (Action<AnimalWalker>?)null), ("Second", kind, new Vector3(30, 0, 0), null) }
            .Concat(others).ToArray());
        host.Frames();

        // Both walkers of the class share one Instance, and the later one, Second, holds it.
        Registered(kind).starttar = true;
        host.Seconds(1f);

        // A walker at rest is 12 units from its start point, so a distance below 11.9 means it has
        // walked towards it.
        var moved = host.Runtime.FindAll<AnimalWalker>()
            .Where(w => Vector3.Distance(w.transform.position, host.Find(w.name + "-start").transform.position) < 11.9f)
            .Select(w => w.name).ToArray();
        Assert.Equal(new[] { "Second" }, moved);
    }

    [Fact]
    public void A_class_missing_from_the_level_gets_a_detached_walker_and_the_others_still_walk()
    {
        var host = Field(("Goat", typeof(goat3), Vector3.Zero, null));
        host.Frames();

        var boar = BoarController_Walk.Instance;
        Assert.False(boar.IsAttached);
        Assert.Same(boar, BoarController_Walk.Instance);
        // Setting the flag on the detached boar must not throw or keep goat3 from walking, since a
        // level need not contain each class.
        boar.starttar = true;
        goat3.Instance.starttar = true;
        host.Seconds(1f);
        Assert.NotEqual(Vector3.Zero, host.Find("Goat").transform.position);
    }

    /// <summary>
    /// Here the flag is set while the scene is built, before the first frame. The boar is still at
    /// its spawn after a second, so it depends on the flag being set after the start.
    /// </summary>
    [Theory]
    [InlineData(typeof(goat), true)]
    [InlineData(typeof(goat3), true)]
    [InlineData(typeof(Goat4), true)]
    [InlineData(typeof(BoarController_Walk), false)]
    public void A_start_leg_set_in_the_scene_runs_except_for_the_boar(Type kind, bool walks)
    {
        var host = Field(("Animal", kind, Vector3.Zero, w => w.starttar = true));
        host.Seconds(1f);
        Assert.Equal(walks, host.Find("Animal").transform.position != Vector3.Zero);
    }

    [Fact]
    public void After_the_level_has_failed_walkers_stand_but_keep_their_feet_on_the_ground()
    {
        var host = Field(("Goat", typeof(goat3), Vector3.Zero, w => w.starttar = true));
        host.Seconds(1f);
        var goatObj = host.Find("Goat");
        var manager = host.Component<GamePlayManager>();

        manager.LevelFailed();
        manager.Resume(); // game time runs again; the failed flag stays
        host.Frames();
        var at = goatObj.transform.position;
        // The clock is running during this second, so the walker stands still because of the
        // failed flag and not because time is stopped.
        host.Seconds(1f);
        Assert.Equal(at, goatObj.transform.position);

        // Raising the terrain by 2 must lift the walker to y 2 with x and z unchanged: only the
        // walking stops, while the ground is still followed.
        host.Find("Terrain").transform.position += new Vector3(0, 2, 0);
        host.Frames();
        Assert.Equal(new Vector3(at.X, 2f, at.Z), goatObj.transform.position);
        Assert.True(goatObj.GetComponent<goat3>()!.starttar);
    }

    [Theory]
    [InlineData(typeof(goat), true)]
    [InlineData(typeof(goat3), false)]
    [InlineData(typeof(Goat4), false)]
    [InlineData(typeof(BoarController_Walk), false)]
    public void Only_the_goat_hides_the_horn_prompt_and_on_every_frame_of_its_start_leg(Type kind, bool hides)
    {
        var host = Field(("Animal", kind, Vector3.Zero, null));
        host.Frames();
        var prompt = host.Find("HornPrompt");
        var w = (AnimalWalker)host.Find("Animal").GetComponent(kind)!;

        Registered(kind).starttar = true;
        host.Frames();
        Assert.Equal(!hides, prompt.activeSelf);
        // The prompt is shown again before each of 30 frames. Hiding it once at the start of the
        // leg would pass the check above but fail here.
        for (int i = 0; i < 30; i++)
        {
            prompt.SetActive(true);
            host.Frames();
            Assert.Equal(!hides, prompt.activeSelf);
        }

        // once arrived it leaves the prompt alone
        host.RunUntil(() => !w.starttar, 600);
        // For the goat this second falls after the start leg, when a prompt shown again, for
        // example by another animal ahead, has to stay visible.
        prompt.SetActive(true);
        host.Seconds(1f);
        Assert.True(prompt.activeSelf);
    }
}
