namespace Railhorn.Game.Train;

/// <summary>Which levels have a junction with a second route.</summary>
public static class SecondRoute
{
    public static bool IsOffered(int level) => level is 3 or 4 or 5 or 6 or 7 or 10;
}
