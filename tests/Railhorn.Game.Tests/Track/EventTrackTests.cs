/*
 * Plays the event track scene from the content folder in a headless host and checks it in four
 * steps: the files validate, the scene loads with its cameras in order, its objects stand where
 * the rails need them, and a train can be driven through it. The three tests that run the scene
 * get a fresh host from Load and then drive it through button presses and frames. Positions are
 * compared with the built rail path by distance, mostly after Flat has taken height out of the
 * question. Times in the drive are game seconds counted from the frame a zone's flag goes up.
 */
using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Animals;
using Railhorn.Game.Camera;
using Railhorn.Game.Layout;
using Railhorn.Game.Tests.Layout;
using Railhorn.Game.Track;
using Railhorn.Game.Train;

namespace Railhorn.Game.Tests.Track;

/// <summary>The event track scene file: it checks clean, loads quietly, and its zones sit on the line.</summary>
public class EventTrackTests
{
    /// <summary>
    /// Looked up from the folder of the test binaries, so the tests read the real content files.
    /// When no folder is found the static initialiser throws, and the whole class fails instead of
    /// a single test.
    /// </summary>
    private static readonly string Root = ContentPaths.FindUpward(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test binaries");

    /// <summary>
    /// Kept by hand: the validation test covers the scene file and these eleven names, so a new
    /// prefab must be added here to be checked.
    /// </summary>
    private static readonly string[] Prefabs =
    {
        "station", "passenger", "crane", "car", "crossing-train", "tunnel", "explosion", "goat", "boar", "hud", "train",
    };

    private static HeadlessHost Load()
    {
        // Flags such as StationPoint.isTrigger are static and outlive a host, so the reset has to
        // come before the new scene is built.
        ClassWideState.Reset();
        var host = new HeadlessHost(new FileSceneSource(Root, GameComponents.CreateRegistry()));
        host.Load("eventtrack");
        return host;
    }

    [Fact]
    public void The_scene_and_its_prefabs_check_without_a_problem()
    {
        var output = new StringWriter();
        var files = Prefabs.Select(p => ContentPaths.PrefabFile(Root, p)).Prepend(ContentPaths.SceneFile(Root, "eventtrack")).ToArray();

        int code = SceneValidation.Run(files, output, GameComponents.CreateRegistry(), Root);

        // The validator's own text becomes the failure message, which names the problem without a
        // debugger.
        Assert.True(code == SceneValidation.Valid, output.ToString());
    }

    [Fact]
    public void It_loads_without_a_warning_and_the_opening_shot_hands_over_to_the_front_view()
    {
        var host = Load();
        host.Frames(2);
        Assert.Equal("eventtrack", host.SceneName);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Same(host.Find("OpeningShot").GetComponent<Engine.World.Camera>(), host.Runtime.World.ActiveCamera);
        // The train's cameras stay off while the opening shot is the active camera.
        Assert.False(host.Find("Train/Cameras").activeSelf);

        host.Seconds(5f);
        Assert.Null(host.Runtime.Find("OpeningShot"));
        Assert.Same(host.Find("Train/Cameras/FrontCamera").GetComponent<Engine.World.Camera>(), host.Runtime.World.ActiveCamera);
        Assert.True(host.Find("Hud/Controls").activeSelf);

        host.Click("Hud/LevelDescription/Panel/OK");
        // Three presses step from the front camera to the inner one, and the interior is shown
        // along with that view.
        for (int i = 0; i < 3; i++) host.Click("Hud/Controls/View");
        Assert.Same(host.Find("Train/Cameras/InnerCamera").GetComponent<Engine.World.Camera>(), host.Runtime.World.ActiveCamera);
        Assert.True(host.Find("Train/Interior").activeSelf);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Every_zone_and_the_animals_on_the_line_sit_on_the_rails_and_the_side_lines_cross_them()
    {
        var host = Load();
        host.Frames(2);
        var rails = host.Get<TrackBuilder>("Rails").Path;
        // Gives the object the height of the first rail point before measuring, so a marker raised
        // above a level track still counts as on it.
        float Off(string name) => TrackBuilderTests.DistanceToLine(rails, Flat(host.Find(name).transform.position, rails[0].Y));

        foreach (var zone in new[] { "Station/Zone", "CargoYard/Zone", "Tunnel/Mouth", "TunnelLights", "Destination", "BufferStop/Crash", "Animals/Goat", "Animals/Boar" })
            Assert.True(Off(zone) < 1f, $"{zone} is {Off(zone)} from the rails");
        // The other two goats must stand beside the line, clear of the rails but no more than 8
        // units away.
        foreach (var beside in new[] { "Animals/GoatBrown", "Animals/GoatGrey" })
            Assert.InRange(Off(beside), 4f, 8f);

        // the road and the crossing line pass through the places where their blasts go off
        var crossRails = host.Get<TrackBuilder>("CrossRails").Path;
        // Height counts here, unlike in Off: the marker is lowered by 1 unit first, so it belongs
        // about 1 unit above the crossing line.
        Assert.True(TrackBuilderTests.DistanceToLine(crossRails, host.Find("CrossingExplosion").transform.position - Vector3.UnitY) < 1f);
        var roadLine = host.Get<RouteBuilder>("RoadLine").CentreLine;
        Assert.True(TrackBuilderTests.DistanceToLine(roadLine, host.Find("LevelCrossing").transform.position) < 1f);
        // The same two markers must also lie by the main rails; together with the checks above
        // this proves that the lines meet there.
        Assert.True(Off("LevelCrossing") < 1f);
        Assert.True(Off("CrossingExplosion") < 1.5f);

        // every walker class has its animal registered for the horn
        Assert.True(goat.Instance.IsAttached);
        Assert.True(goat3.Instance.IsAttached);
        Assert.True(Goat4.Instance.IsAttached);
        Assert.True(BoarController_Walk.Instance.IsAttached);
        Assert.False(host.Find("FadeCamera").activeSelf);
        Assert.False(host.Component<ChangeLight>().enabled);
    }

    [Fact]
    public void A_scripted_drive_stops_at_the_station_and_the_yard_and_horns_the_animals_off_the_line()
    {
        var host = Load();
        host.Frames(1);
        host.Click("Hud/LevelDescription/Panel/OK");
        var train = host.Find("Train").transform;
        var controller = host.Get<TrainController>("Train");
        var manager = host.Get<Game.Level.GamePlayManager>("Hud/GameManager");

        // up to the zone, then brake so as to stand in it; the game time at which the flag went up
        double StopIn(string zone, Func<bool> flag)
        {
            var at = host.Find(zone).transform.position;
            host.HoldButton("Hud/Controls/Accelerate");
            bool braking = false;
            // Minus one means that the flag has not been seen yet; game time does not go below
            // zero.
            double entered = -1;
            Assert.True(host.RunUntil(() =>
            {
                // Stored once, on the first frame with the flag up. The zone's timers run from
                // entry and not from standstill, so later waits need this moment.
                if (entered < 0 && flag()) entered = host.Runtime.Clock.Time;
                float left = Vector3.Distance(Flat(train.position, at.Y), at);
                // Has the form of a stopping distance, v²/(2a) with a = 2.4, plus 3 units of
                // margin. At speed 12 braking starts 144 / 4.8 + 3 = 33 units before the zone's
                // centre.
                if (!braking && left < controller.speed * controller.speed / 4.8f + 3f)
                {
                    braking = true;
                    host.ReleaseButton("Hud/Controls/Accelerate");
                    host.HoldButton("Hud/Controls/Brake");
                }
                // Speed alone would not do: the train also stands still before it sets off, and
                // the run would end on its first frame.
                return braking && controller.speed <= 0f;
            }, 60 * 90), $"did not stop at {zone}");
            host.ReleaseButton("Hud/Controls/Brake");
            // Leaving a zone clears its flag, so a flag still up shows that the train stands
            // inside and has not run through.
            Assert.True(flag(), $"stopped outside {zone}");
            return entered;
        }

        // Waits until the given game time after entry, which may have partly passed while braking.
        // The small tolerance absorbs rounding in the summed frame times.
        void Until(double entered, float seconds) => host.RunUntil(() => host.Runtime.Clock.Time - entered >= seconds - 1e-4);

        // Collected before the stop, because the passengers are destroyed during it and could not
        // be looked up afterwards.
        var passengers = host.Runtime.FindAll<passenger>().ToArray();
        var atStation = StopIn("Station/Zone", () => StationPoint.isTrigger);
        Until(atStation, 7.1f);
        Assert.False(host.Find("Station/Zone").activeSelf);
        Assert.All(passengers, p => Assert.True(p.IsDestroyed));
        Assert.False(host.Find("FadeCamera").activeSelf);

        var loads = host.Runtime.FindAll<Crane>().ToArray();
        var atYard = StopIn("CargoYard/Zone", () => CargoPoint.isTrigger);
        // The cargo stop is sampled twice: at 5 s the trailer is shown and the crates are gone,
        // and by 8.1 s the cranes are destroyed and the trailer is hidden again.
        Until(atYard, 5f);
        Assert.True(host.Find("CargoYard/Trailer").activeSelf);
        Assert.False(host.Find("CargoYard/Crates").activeSelf);
        Until(atYard, 8.1f);
        Assert.All(loads, c => Assert.True(c.IsDestroyed));
        Assert.False(host.Find("CargoYard/Trailer").activeSelf);

        // the prompt shows as the animals come into the detector; the horn sends them off
        host.HoldButton("Hud/Controls/Accelerate");
        Assert.True(host.RunUntil(() => host.Find("Hud/Controls/HornPrompt").activeSelf, 60 * 90), "no animal was detected");
        host.Click("Hud/Controls/Horn");
        var goatBody = host.Find("Animals/Goat").transform;
        var beyond = host.Find("Animals/BoarStart").transform.position;
        // Runs until the train is within 20 units of the boar's start. Stopping on a failed level
        // as well lets the next assertion report the cause.
        Assert.True(host.RunUntil(() => Vector3.Distance(Flat(train.position, beyond.Y), beyond) < 20f || manager.isLevelFailed, 60 * 60));

        Assert.False(manager.isLevelFailed, "the train hit an animal");
        Assert.False(host.Find("Hud/Controls/HornPrompt").activeSelf);
        var rails = host.Get<TrackBuilder>("Rails").Path;
        foreach (var animal in new[] { "Animals/Goat", "Animals/Boar", "Animals/GoatBrown", "Animals/GoatGrey" })
            Assert.True(TrackBuilderTests.DistanceToLine(rails, Flat(host.Find(animal).transform.position, rails[0].Y)) > 5f, $"{animal} is still by the line");
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// Keeps X and Z and replaces the height, so that distances are measured in the horizontal
    /// plane.
    /// </summary>
    private static Vector3 Flat(Vector3 p, float y) => new(p.X, y, p.Z);
}
