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

    /// <summary>Under 5 km/h: an arrival at the end of the line this slow is no hard one.</summary>
    public const float GentleArrival = 0.5f;

    /// <summary>
    /// How the train arrived at the end of the line, from where the front is and how fast it moves as the level
    /// completes: perfect at rest within 1 m, good within 5 m under 5 km/h, arrived at the platform under 5 km/h,
    /// a hard arrival (<see cref="StopGrade.Overran"/>) when faster or past the platform.
    /// </summary>
    public static StopGrade Arrival(float offset, float speed)
    {
        float d = MathF.Abs(offset);
        if (speed >= GentleArrival || offset > Long) return StopGrade.Overran;
        if (speed <= 0f && d <= Perfect) return StopGrade.Perfect;
        if (d <= Good) return StopGrade.Good;
        return offset >= -Short ? StopGrade.Stopped : StopGrade.Overran;
    }

    /// <summary>The grade as the player reads it, in the words of the mark's kind (an arrival at the end of the line).</summary>
    public static string Title(StopMark m) => !m.IsTerminus ? Title(m.grade) : m.grade switch
    {
        StopGrade.Perfect => "Perfect arrival",
        StopGrade.Good => "Good arrival",
        StopGrade.Stopped => "Arrived",
        StopGrade.Overran => "Hard arrival",
        _ => Title(m.grade),
    };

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
