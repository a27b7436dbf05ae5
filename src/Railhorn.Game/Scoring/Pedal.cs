namespace Railhorn.Game.Scoring;

/// <summary>Which pedal a prediction holds: the train's own rule for each, taken one frame at a time.</summary>
public enum Pedal { None, Accelerate, Brake, Boost }
