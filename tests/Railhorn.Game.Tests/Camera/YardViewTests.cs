using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Camera;
using Railhorn.Game.Tests.Levels;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Camera;

/// <summary>
/// Each cargo route played by the scripted driver with every outside view running at once: while the train
/// stands on a yard's stop mark, each view sees the locomotive and the wagon being loaded, with nothing of
/// the yard's piles, sheds or stacks in between or crowding the camera.
/// </summary>
public class YardViewTests
{
    private static readonly string[] Views = { "Front", "Left", "Right", "Top" };

    public static TheoryData<int, bool, string[]> Routes => new()
    {
        { 6, false, new[] { "Sawmill", "YardB" } },
        { 7, false, new[] { "Quarry", "Yard" } },
        { 7, true, new[] { "Quarry", "Sawmill" } },
        { 8, false, new[] { "PortYard", "Quarry" } },
        { 9, false, new[] { "Sawmill", "Quarry" } },
        { 10, false, new[] { "Port" } },
        { 10, true, new[] { "BranchYard" } },
    };

    [Theory, MemberData(nameof(Routes))]
    public void Standing_at_each_yard_every_view_sees_the_locomotive_and_the_loaded_wagon(int level, bool branch, string[] yards)
    {
        var l = LevelRun.Cargo(level);
        foreach (var v in Views) l.Find("Traincamera/" + v).SetActive(true);
        l.Drive(d => d.takeTurn = branch);
        var train = l.Find("Train").transform;
        var problems = new List<string>();

        foreach (var name in yards)
        {
            var mark = l.Find(name + "/Mark").transform;
            Assert.True(l.RunToEnd(stop: () => l.Train.speed <= 0f && Vector3.Distance(train.position, mark.position) < 10f));
            Assert.False(l.Completed || l.Failed, $"{name}: the run ended first ({l.Cause()})");
            l.Host.Seconds(2f);

            var yard = new YardScenery(l.Host.Get<CargoPoint>(name + "/Zone"));
            var targets = new[] { ("locomotive", train.TransformPoint(new Vector3(0f, 2.2f, 0f))), ("wagon", LoadedWagon(l, yard)) };
            foreach (var v in Views)
            {
                var cam = l.Find("Traincamera/" + v);
                var eye = cam.transform.position;
                if (yard.Crowding(eye, 4.5f) is { } near) problems.Add($"{name} {v}: {near.gameObject.Path} fills the foreground");
                foreach (var (what, at) in targets)
                {
                    if (yard.Blocker(eye, at) is { } piece) problems.Add($"{name} {v}: the {what} is behind {piece.gameObject.Path}");
                    if (!Sees(cam, at)) problems.Add($"{name} {v}: the {what} is out of the picture");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_segment_meets_a_box_only_where_it_passes_through_it()
    {
        Vector3 min = new(-1f), max = new(1f);
        Assert.True(YardScenery.SegmentHitsBox(new(-5, 0, 0), new(5, 0, 0), min, max));
        Assert.True(YardScenery.SegmentHitsBox(new(0, 0, 0), new(0, 9, 0), min, max)); // starting inside
        Assert.False(YardScenery.SegmentHitsBox(new(-5, 0, 0), new(-2, 0, 0), min, max)); // stops short
        Assert.False(YardScenery.SegmentHitsBox(new(-5, 2, 0), new(5, 2, 0), min, max)); // passes over
        Assert.False(YardScenery.SegmentHitsBox(new(-5, -5, 0), new(5, 5, 3), min, max)); // passes beside
    }

    // the wagon the yard names, or else the first behind the locomotive
    private static Vector3 LoadedWagon(LevelRun l, YardScenery yard)
    {
        var load = yard.Point.trainTrailer2!;
        return load.Path.StartsWith("Train/") ? load.transform.position : l.Find("Train/Wagon1").transform.TransformPoint(new Vector3(0f, 2.2f, 0f));
    }

    // inside a 16:9 picture of the camera's field of view
    private static bool Sees(GameObject cam, Vector3 point)
    {
        float fov = cam.GetComponent<Engine.World.Camera>()!.fieldOfView * MathF.PI / 180f;
        var local = Vector3.Transform(point - cam.transform.position, Quaternion.Inverse(cam.transform.rotation));
        float tan = MathF.Tan(fov / 2f);
        return local.Z > 0f && MathF.Abs(local.Y) <= local.Z * tan && MathF.Abs(local.X) <= local.Z * tan * 16f / 9f;
    }
}
