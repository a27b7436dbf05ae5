namespace Railhorn.Game.Scoring;

/// <summary>
/// The windows a stop is judged by, in world units (one unit is about 3 m), measured from the mark to the
/// locomotive's front: negative is short of the mark, positive past it. docs/scoring.md has the table.
/// </summary>
public static class StopRules
{
    public const float MetresPerUnit = 3f;

    /// <summary>Within 1 m of the mark.</summary>
    public const float Perfect = 1f / MetresPerUnit;
    /// <summary>Within 5 m of the mark.</summary>
    public const float Good = 5f / MetresPerUnit;
    /// <summary>Resting up to 15 m short still has the train at the platform.</summary>
    public const float Short = 15f / MetresPerUnit;
    /// <summary>Resting up to 12 m past still has the train at the platform.</summary>
    public const float Long = 12f / MetresPerUnit;
    /// <summary>A front this far past the mark without having rested has passed it.</summary>
    public const float PassedAfter = 75f / MetresPerUnit;
    /// <summary>How far beside the mark the front may be and still be on its track.</summary>
    public const float Beside = 4f;
    /// <summary>Faster than accelerate alone reaches (7.02) within this distance before the mark is a boost into the stop.</summary>
    public const float BoostWatch = 150f / MetresPerUnit;
    public const float NormalTopSpeed = 7.05f;

    /// <summary>The grade of a rest at <paramref name="offset"/> from the mark; <see cref="StopGrade.Pending"/> when it is too far short to be this stop.</summary>
    public static StopGrade Grade(float offset)
    {
        float d = MathF.Abs(offset);
        if (offset < -Short) return StopGrade.Pending;
        if (d <= Perfect) return StopGrade.Perfect;
        if (d <= Good) return StopGrade.Good;
        if (offset <= Long) return StopGrade.Stopped;
        if (offset <= PassedAfter) return StopGrade.Overran;
        return StopGrade.Passed;
    }

    /// <summary>The grade as the player reads it.</summary>
    public static string Title(StopGrade g) => g switch
    {
        StopGrade.Perfect => "Perfect stop",
        StopGrade.Good => "Good stop",
        StopGrade.Stopped => "Stopped",
        StopGrade.Overran => "Overran",
        StopGrade.Passed => "Passed",
        _ => "",
    };

    /// <summary>A stop made: the train stood at the platform.</summary>
    public static bool Made(StopGrade g) => g is StopGrade.Perfect or StopGrade.Good or StopGrade.Stopped;
}
