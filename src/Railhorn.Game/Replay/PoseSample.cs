using System.Numerics;

namespace Railhorn.Game.Replay;

/// <summary>
/// Where the train was, a tenth of a second apart in the level's game time: what a ghost drives. Distance
/// is how far the train had come along the line, for the ahead/behind figure.
/// </summary>
public readonly record struct PoseSample(float Time, Vector3 Position, Quaternion Rotation, float Distance);
