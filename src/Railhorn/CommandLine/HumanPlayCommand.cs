/*
 * Plays scenes without a window and reports on each in one line. Run settles the content folder,
 * the scenes and the driver's settings, then calls Play once per scene and turns the number of
 * unfinished ones into the exit code. Play builds a new host for its scene, sets preferences and
 * driver before loading, and steps frame by frame until the level ends or the frame limit is
 * reached.
 */
using System.Globalization;
using Railhorn.Desktop.Content;
using Railhorn.Engine.Content;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Autoplay;
using Railhorn.Game.Level;
using Railhorn.Game.Scoring;

namespace Railhorn.Desktop.CommandLine;

/// <summary>
/// <c>--autoplay --human</c>: the person-like driver plays the levels headless, with the preferences in
/// memory (the player's progress is untouched), and prints each stop's grade and the medal of each level;
/// exit 0 when every level was finished, 1 when one was not.
/// </summary>
public static class HumanPlayCommand
{
    /// <summary>
    /// Played in this order when no --scene is given.
    /// </summary>
    public static readonly string[] Levels = { "practice", "level1", "level2", "level3", "level4", "level5", "level6", "level7", "level8", "level9", "level10" };

    public static int Run(CommandLineOptions options, TextWriter output)
    {
        var contentRoot = ContentPaths.FindRoot();
        if (contentRoot == null)
        {
            output.WriteLine($"autoplay: no content folder found (set {ContentPaths.EnvironmentVariable} to point at it)");
            return 1;
        }
        var scenes = options.Scene != null ? new[] { options.Scene } : Levels;
        // The parser sets both ends or neither, so a given value is not mixed with a default.
        float lo = options.ReactionMin ?? 0.25f, hi = options.ReactionMax ?? 0.5f;
        int seed = options.Seed ?? 1;
        output.WriteLine($"autoplay: a person-like driver, reacting in {lo.ToString("0.00", CultureInfo.InvariantCulture)}-{hi.ToString("0.00", CultureInfo.InvariantCulture)} s (seed {seed})");
        int unfinished = 0;
        foreach (var scene in scenes)
        {
            // Every scene gets the same seed, so its draws do not depend on its place in the list.
            var line = Play(contentRoot, scene, lo, hi, seed, out bool finished);
            output.WriteLine(line);
            if (!finished) unfinished++;
        }
        return unfinished == 0 ? 0 : 1;
    }

    private static string Play(string contentRoot, string scene, float lo, float hi, int seed, out bool finished)
    {
        // Set first so that each early return below counts as unfinished.
        finished = false;
        int level = SceneNames.LevelNumber(scene);
        var host = new HeadlessHost(SceneCatalog.Create(contentRoot));
        host.Prefs.SetInt(PrefKeys.Level1Select, level);
        // Level 5 is the last in passenger mode and level 6 the first in cargo; practice is told
        // by its scene name.
        host.Prefs.SetString(PrefKeys.Mode, scene == SceneNames.Practice ? PrefKeys.ModePractice : level > 5 ? PrefKeys.ModeCargo : PrefKeys.ModePassenger);
        HumanDriver.AttachTo(host.Runtime, d =>
        {
            d.reactionMin = lo;
            d.reactionMax = hi;
            d.seed = seed;
        });
        try
        {
            host.Load(scene);
        }
        catch (Exception e)
        {
            // A scene that fails to load becomes a report line, so the remaining scenes still get
            // their turn.
            return $"{scene}: cannot be played: {e.Message}";
        }
        var manager = host.Runtime.FindFirst<GamePlayManager>();
        var timer = host.Runtime.FindFirst<Railhorn.Game.Level.Timer>();
        var judge = host.Runtime.FindFirst<StopJudge>();
        var results = host.Runtime.FindFirst<RunResults>();
        if (manager == null || timer == null || judge == null)
            return $"{scene}: not a level";
        // The level's own time plus 30 seconds, at 60 frames a second: a gameTime of 120 gives
        // 9000 frames. It stops a run that never ends.
        int limit = (int)((timer.gameTime + 30f) * 60f);
        string end = "still running";
        float left = 0f;
        for (int f = 0; f < limit; f++)
        {
            // Leaving the scene counts as finishing it, and is tested before the objects found in
            // that scene are read again.
            if (host.SceneName != scene) { end = "finished"; finished = true; break; }
            if (manager.isLevelComplete) { end = "completed"; finished = true; break; }
            if (manager.isLevelFailed) { end = "failed: " + Reason(host); break; }
            left = timer.RemainingTime;
            host.Frames(1);
        }
        var stops = judge.Reached;
        // Without completed results the medal is worked out from the stops reached so far.
        var medal = results is { Done: true } ? results.Medal : MedalRules.For(stops);
        var parts = new List<string> { $"{scene}: {end}, {left.ToString("0.0", CultureInfo.InvariantCulture)} s left" };
        if (finished) parts.Add(MedalRules.Title(medal).ToLowerInvariant() + (medal == Medal.None ? "" : " medal"));
        foreach (var m in stops) parts.Add(RunResults.Row(m));
        return string.Join(" · ", parts);
    }

    /// <summary>
    /// A missing object, a missing text component and an empty text all fall back to the general
    /// wording.
    /// </summary>
    private static string Reason(HeadlessHost host) =>
        host.Runtime.Find("Hud/LevelFailed/Panel/Reason")?.GetComponent<Railhorn.Engine.UI.Text>()?.text is { Length: > 0 } r ? r : "the level failed";
}
