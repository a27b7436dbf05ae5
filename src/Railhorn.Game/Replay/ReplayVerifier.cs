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

    /// <summary>
    /// Lines about the stops and the medal of the replayed run. SCORING GOES HERE: once the judged stops,
    /// results and medals are in the game, read them from the replay's world (<paramref name="player"/>'s
    /// runtime) and return their lines ("stop Millbrook: good", "medal: silver"); until then there are none.
    /// </summary>
    public static IReadOnlyList<string> ScoringSummary(ReplayPlayer player) => Array.Empty<string>();
}
