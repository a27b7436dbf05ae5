namespace Railhorn.Game.Scoring;

/// <summary>The medal of a completed run; the values are what the best-medal keys store.</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
