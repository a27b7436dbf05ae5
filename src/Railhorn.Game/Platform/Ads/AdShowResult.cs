namespace Railhorn.Game.Platform.Ads;

/// <summary>How a placement ad ended.</summary>
public enum AdShowResult { Failed = 0, Skipped = 1, Finished = 2 }
