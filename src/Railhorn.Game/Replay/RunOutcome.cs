namespace Railhorn.Game.Replay;

/// <summary>How a recorded level run ended. The numbers are stored in replay files: never renumber.</summary>
public enum RunOutcome : byte
{
    Completed = 1,
    Failed = 2,
}
