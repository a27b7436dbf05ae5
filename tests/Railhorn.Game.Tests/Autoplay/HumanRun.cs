/*
 * Plays one scene with a HumanDriver and keeps the outcome for assertions. Play constructs the
 * run, which starts the level and sets up the driver, then calls PlayToEnd, whose callback times
 * grades against fades while the level runs. End, Marks and Medal are filled in only there, and
 * the private constructor leaves Play as the only way in.
 */
using Railhorn.Game.Autoplay;
using Railhorn.Game.Level;
using Railhorn.Game.Scoring;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Autoplay;

/// <summary>One level played from its start by the person-like driver, and what came of it.</summary>
public sealed class HumanRun
{
    public static readonly string[] Scenes = { "practice", "level1", "level2", "level3", "level4", "level5", "level6", "level7", "level8", "level9", "level10" };

    public LevelRun Run { get; }
    public RunEnd End { get; private set; }
    public HumanDriver Driver { get; }
    /// <summary>Each judged stop, in order, as the log says it ("Meadow Halt good stop -2.1 m").</summary>
    public List<string> Stops => Run.Stops;
    /// <summary>The grades of the stops, from their marks.</summary>
    public List<StopMark> Marks { get; } = new();
    public Medal Medal { get; private set; }
    /// <summary>Per judged stop: seconds its grade showed before the stop's fade began (stations and yards only).</summary>
    public List<float> ShownBeforeFade { get; } = new();

    private HumanRun(string scene, float reaction, int seed, float reading, float? limit)
    {
        int level = SceneNames.LevelNumber(scene);
        // Practice is tested first, so its level number doesn't matter here; level 5 plays as
        // passenger, level 6 as cargo.
        string mode = scene == "practice" ? PrefKeys.ModePractice : level > 5 ? PrefKeys.ModeCargo : PrefKeys.ModePassenger;
        Run = LevelRun.Start(scene, level, null, mode);
        if (limit is { } l) Run.Limit(l);
        HumanDriver.AttachTo(Run.Runtime, d =>
        {
            // A reaction of 0.4 gives a range of 0.35 to 0.45; 0 gives exactly 0, without the
            // spread.
            d.reactionMin = MathF.Max(0f, reaction - 0.05f);
            d.reactionMax = reaction == 0f ? 0f : reaction + 0.05f;
            d.seed = seed;
            d.readingTime = reading;
        });
        Driver = Run.Runtime.FindFirst<HumanDriver>()!;
    }

    public static HumanRun Play(string scene, float reaction, int seed = 1, float reading = 3f, float? limit = null)
    {
        var h = new HumanRun(scene, reaction, seed, reading, limit);
        h.PlayToEnd();
        return h;
    }

    private void PlayToEnd()
    {
        var judge = Run.Runtime.FindFirst<StopJudge>()!;
        var results = Run.Runtime.FindFirst<RunResults>()!;
        var fades = Run.Runtime.FindAll<Game.Camera.FadeOutCamera>().Select(f => f.gameObject).ToList();
        StopMark? last = null;
        double judgedAt = 0;
        bool fading = false;
        End = Run.Play(() =>
        {
            // Comes before the fade check, so a fade that starts in the same call is timed from
            // this stop, as 0 s, and not from the one before.
            if (judge.LastJudged != last && judge.LastJudged is { } m)
            {
                last = m;
                judgedAt = Run.ClockTime;
            }
            bool now = fades.Any(f => f.activeInHierarchy);
            // Counts only the step from no active fade to an active one: judged at 12.0 and faded
            // at 13.4 adds 1.4, and later calls during that fade add nothing.
            if (now && !fading && last != null && !last.IsTerminus && last.grade != StopGrade.Passed)
                ShownBeforeFade.Add((float)(Run.ClockTime - judgedAt));
            fading = now;
        });
        Marks.AddRange(judge.Reached);
        // A run that ends before its results are done gets its medal worked out from the stops
        // reached so far.
        Medal = results.Done ? results.Medal : MedalRules.For(judge.Reached);
    }

    public bool Finished => End is RunEnd.Completed or RunEnd.ModesLoaded;

    public override string ToString() =>
        $"{Run.Scene}: {End}, {Medal}, {Run.TimeLeft:0.0} s left; " + string.Join("; ", Stops) + (Finished ? "" : " [" + Run.Cause() + "; " + Driver.state + "]");
}
