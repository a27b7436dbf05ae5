using Railhorn.Engine.Core;

namespace Railhorn.Game.Replay;

/// <summary>Replays a run headless, as fast as it goes, and compares its end and its checkpoints with the recording's.</summary>
public static class ReplayVerifier
{
    public static ReplayCheck Check(ReplayRun run, ISceneSource source)
    {
        using var player = new ReplayPlayer(run, source);
        RunEnd? end = null;
        int? diverged = null;
        while (!player.Ended)
        {
            player.Step();
            if (player.FirstDivergence != null && diverged == null) diverged = player.FirstDivergence;
            end = player.End();
            // a run that ends before its recording did has drifted at that frame
            if (end != null && player.Frame < run.FrameCount)
            {
                diverged ??= player.Frame - 1;
                break;
            }
        }
        if (end is { } e && !e.SameAs(run.End)) diverged ??= player.Frame - 1;
        if (end == null) diverged ??= player.Frame - 1;
        return new ReplayCheck(run.End, end, diverged, ScoringSummary(player));
    }

    /// <summary>Lines about the stops, the failure's reason and the medal of the replayed run, from its world.</summary>
    public static IReadOnlyList<string> ScoringSummary(ReplayPlayer player)
    {
        var lines = new List<string>();
        var world = player.Runtime;
        if (world.FindFirst<Scoring.StopJudge>() is { } judge)
            foreach (var mark in judge.Marks)
                if (mark.grade != Scoring.StopGrade.Pending) lines.Add("stop " + Scoring.RunResults.Row(mark));
        if (world.FindFirst<Scoring.FailureReason>() is { Cause: not Scoring.FailureCause.None } failure)
            lines.Add("reason: " + Scoring.FailureReason.Text(failure.Cause));
        if (world.FindFirst<Scoring.RunResults>() is { Done: true } results)
            lines.Add("medal: " + Scoring.MedalRules.Title(results.Medal));
        return lines;
    }
}
