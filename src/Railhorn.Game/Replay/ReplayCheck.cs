namespace Railhorn.Game.Replay;

/// <summary>What replaying a run headless gave: its end, whether it is the recorded one, and where it drifted.</summary>
public sealed record ReplayCheck(RunEnd Recorded, RunEnd? Replayed, int? DivergedAt, IReadOnlyList<string> Summary)
{
    public bool Reproduced => DivergedAt == null && Replayed is { } r && r.SameAs(Recorded);
}
