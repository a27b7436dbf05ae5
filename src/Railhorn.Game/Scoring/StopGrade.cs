namespace Railhorn.Game.Scoring;

/// <summary>How a stop at a mark went. <see cref="Pending"/> until the train rests at it or runs past it.</summary>
public enum StopGrade
{
    Pending,
    Perfect,
    Good,
    Stopped,
    Overran,
    Passed,
}
