namespace Railhorn.Game.Replay;

/// <summary>A checksum of the train's state after a frame (every second of the run), to find where a replay drifts.</summary>
public readonly record struct Checkpoint(int Frame, uint Hash);
