namespace Railhorn.Game.Scoring;

/// <summary>Why a level failed.</summary>
public enum FailureCause { None, Goats, Boar, Car, CrossingTrain, Buffers, TimeUp }
