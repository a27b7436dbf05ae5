namespace Railhorn.Game.Scoring;

/// <summary>
/// The medal of a completed run from its stops (docs/scoring.md):
/// gold when every stop was perfect or good and none was run into faster than normal top speed;
/// silver when every stop was made; bronze when none was passed (an overrun at worst); none when one was passed.
/// A run that reached no stop is judged as if every stop was perfect.
/// </summary>
public static class MedalRules
{
    public static Medal For(IReadOnlyList<StopMark> stops)
    {
        bool gold = true, silver = true;
        for (int i = 0; i < stops.Count; i++)
        {
            var s = stops[i];
            if (s.grade is StopGrade.Passed or StopGrade.Pending) return Medal.None;
            if (s.grade is not (StopGrade.Perfect or StopGrade.Good) || s.boostedIn) gold = false;
            if (!StopRules.Made(s.grade)) silver = false;
        }
        return gold ? Medal.Gold : silver ? Medal.Silver : Medal.Bronze;
    }

    public static string Title(Medal m) => m switch
    {
        Medal.Gold => "Gold",
        Medal.Silver => "Silver",
        Medal.Bronze => "Bronze",
        _ => "No medal",
    };

    /// <summary>The medal's colour as "#rrggbb".</summary>
    public static System.Numerics.Vector4 Colour(Medal m) => m switch
    {
        Medal.Gold => new(1f, 0.83f, 0.35f, 1f),
        Medal.Silver => new(0.8f, 0.84f, 0.9f, 1f),
        Medal.Bronze => new(0.8f, 0.52f, 0.3f, 1f),
        // no medal: a muted red, still readable on the results panel
        _ => new(1f, 0.62f, 0.55f, 1f),
    };
}
