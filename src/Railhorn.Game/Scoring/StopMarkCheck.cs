using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Physics;
using Railhorn.Game.Layout;
using Railhorn.Game.Level;

namespace Railhorn.Game.Scoring;

/// <summary>
/// The part of <c>--validate</c> that needs a level built: every stop mark lies on a route, inside its
/// stop's zone, with the zone's entry close enough before it that a train braking from full normal speed to
/// rest as far past the mark as a good stop allows stands within 2 s of entry (its grade then shows for a
/// second before the fade at 3 s, and the end of the line completes 2 s after entry), and far enough that a
/// good stop short of the mark is inside the zone. At the end of the line the buffers' crash zone must lie
/// past where an overrun still stands at the platform, and near enough that a train holding accelerate
/// through reaches it before the level completes.
/// </summary>
public static class StopMarkCheck
{
    public const float OffRoute = 1f;
    /// <summary>A train resting a good stop short of the mark is in the zone.</summary>
    public static readonly float MinRunIn = StopRules.Good + 0.1f;
    /// <summary>What the brake's last 2 s (less a frame) cover from 7.02 down, less a good stop's overrun.</summary>
    public static readonly float MaxRunIn = LastBrakingRun(2f) - StopRules.Good;
    /// <summary>The level completes this long after the train enters the end of the line.</summary>
    public const float ArrivalWait = 2f;

    /// <summary>Checks the level scenes among <paramref name="files"/> (all of them when none is named); 0 when every mark is sound.</summary>
    public static int Run(IReadOnlyList<string> files, TextWriter output, string? contentRoot = null)
    {
        contentRoot ??= ContentPaths.FindRoot();
        if (contentRoot == null) return SceneValidation.Valid;
        var scenes = new List<string>();
        if (files.Count == 0)
        {
            foreach (var n in ContentPaths.NamesIn(ContentPaths.ScenesDir(contentRoot), ContentPaths.SceneSuffix))
                if (IsLevel(n)) scenes.Add(n);
        }
        else
        {
            foreach (var f in files)
            {
                var name = Path.GetFileName(f);
                if (name.EndsWith(ContentPaths.SceneSuffix, StringComparison.Ordinal) && IsLevel(name[..^ContentPaths.SceneSuffix.Length]))
                    scenes.Add(name[..^ContentPaths.SceneSuffix.Length]);
            }
        }
        int problems = 0;
        foreach (var scene in scenes)
            foreach (var p in Check(contentRoot, scene))
            {
                output.WriteLine(p);
                problems++;
            }
        if (scenes.Count > 0)
            output.WriteLine(problems == 0 ? $"stop marks of {scenes.Count} level(s) sound" : $"{problems} problem(s) with stop marks");
        return problems == 0 ? SceneValidation.Valid : SceneValidation.Invalid;
    }

    private static bool IsLevel(string name) => SceneNames.LevelNumber(name) > 0 || name == SceneNames.Practice;

    /// <summary>The problems of one level's marks, each naming the file and the stop.</summary>
    public static List<string> Check(string contentRoot, string scene)
    {
        var problems = new List<string>();
        var where = $"scenes/{scene}{ContentPaths.SceneSuffix}";
        HeadlessHost host;
        try
        {
            host = new HeadlessHost(new FileSceneSource(contentRoot, GameComponents.CreateRegistry()));
            host.Load(scene);
            host.Frames(1);
        }
        catch (Exception e)
        {
            problems.Add($"{where}: cannot be built to check its stop marks: {e.Message}");
            return problems;
        }
        var routes = host.Runtime.FindAll<RouteBuilder>().Where(r => r.branchOf == null || r.gameObject.name.StartsWith("Route")).ToList();
        foreach (var mark in host.Runtime.FindAll<StopMark>())
        {
            string stop = $"{where}: {mark.transform.parent?.name ?? mark.name}/{mark.name}";
            if (mark.title.Length == 0) problems.Add($"{stop}: the stop mark has no title (set \"Mark:StopMark.title\")");
            var p = mark.transform.position;
            float off = routes.Count == 0 ? float.MaxValue : routes.Min(r => DistanceToLine(r.CentreLine, p));
            if (off > OffRoute) problems.Add($"{stop}: the stop mark lies {off:0.0} units off the route");
            var zone = mark.Zone();
            var box = zone?.GetComponent<BoxCollider>();
            if (zone == null || box == null)
            {
                problems.Add($"{stop}: the stop mark has no station or cargo zone beside it");
                continue;
            }
            Matrix4x4.Invert(zone.transform.localToWorldMatrix, out var toLocal);
            var local = Vector3.Transform(p, toLocal) - box.center;
            var half = box.size * 0.5f;
            if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Z) > half.Z)
            {
                problems.Add($"{stop}: the stop mark lies outside its zone");
                continue;
            }
            float runIn = (local.Z + half.Z) * zone.transform.localScale.Z;
            if (runIn < MinRunIn || runIn > MaxRunIn)
                problems.Add($"{stop}: the zone begins {runIn:0.0} units before the stop mark; it should be {MinRunIn:0.00}-{MaxRunIn:0.00}, so a train braking on the guide stands within 2 s of entering");
            if (mark.IsTerminus) CheckBuffers(mark, runIn, stop, problems);
        }
        return problems;
    }

    /// <summary>How far the brake's last <paramref name="seconds"/> (less a frame) carry a train, in the train's own steps.</summary>
    public static float LastBrakingRun(float seconds)
    {
        int frames = (int)(seconds * 60f) - 1;
        return BrakingGuide.BrakeRun(frames * BrakingCue.BrakeStep, 1f / 60f);
    }

    private static void CheckBuffers(StopMark mark, float runIn, string stop, List<string> problems)
    {
        if (mark.transform.parent is not { } end) return;
        // where holding accelerate carries the front before the level completes, from the mark
        float reach = BrakingGuide.PowerTop * (ArrivalWait - 0.1f) - runIn;
        for (int i = 0; i < end.childCount; i++)
        {
            var crash = end.GetChild(i).gameObject.GetComponent<Track.TrainCrash>();
            if (crash == null) continue;
            if (crash.GetComponent<BoxCollider>() is not { } box) continue;
            var near = crash.transform.TransformPoint(box.center - new Vector3(0, 0, box.size.Z * 0.5f));
            float at = mark.Offset(near, out _);
            if (at < StopRules.Long || at > reach)
                problems.Add($"{stop}: the buffers' crash zone begins {at:0.0} units past the stop mark; it should be {StopRules.Long:0.0}-{reach:0.0}, past an overrun at the platform and within reach of a train that does not brake");
        }
    }

    private static float DistanceToLine(IReadOnlyList<Vector3> line, Vector3 p)
    {
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = new Vector2(line[i].X, line[i].Z);
            var b = new Vector2(line[i + 1].X, line[i + 1].Z);
            var ab = b - a;
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(a + ab * t, q));
        }
        return best;
    }
}
