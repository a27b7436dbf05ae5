using System.Globalization;

namespace Railhorn.Game.Replay;

/// <summary>The end state of a level run: how it ended, why it failed, the time left and the frames it ran.</summary>
public readonly record struct RunEnd(RunOutcome Outcome, string Reason, float TimeLeft, int Frames)
{
    public bool Completed => Outcome == RunOutcome.Completed;

    /// <summary>"completed, 41.27 s left, 5321 frames" or "failed (time ran out), 0.00 s left, …".</summary>
    public override string ToString()
    {
        var how = Completed ? "completed" : Reason.Length > 0 ? "failed (" + Reason + ")" : "failed";
        return string.Create(CultureInfo.InvariantCulture, $"{how}, {TimeLeft:0.00} s left, {Frames} frames");
    }

    /// <summary>The same end, to the bit: a replay reproduces a run only when this holds.</summary>
    public bool SameAs(RunEnd other) =>
        Outcome == other.Outcome && Frames == other.Frames && Reason == other.Reason &&
        BitConverter.SingleToInt32Bits(TimeLeft) == BitConverter.SingleToInt32Bits(other.TimeLeft);

    /// <summary>A better run for keeping as the level's best: completed beats failed, then more time left, then fewer frames.</summary>
    public bool BetterThan(RunEnd other)
    {
        if (Completed != other.Completed) return Completed;
        if (TimeLeft != other.TimeLeft) return TimeLeft > other.TimeLeft;
        return Frames < other.Frames;
    }
}
