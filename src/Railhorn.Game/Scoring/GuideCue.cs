namespace Railhorn.Game.Scoring;

/// <summary>What the braking guide tells the player about the next stop.</summary>
public enum GuideCue
{
    /// <summary>Nothing to say: no stop near, or the train stands at it.</summary>
    None,
    /// <summary>Keep going; the brake goes on in so many metres.</summary>
    BrakeIn,
    /// <summary>Rolling with no pedal held, the train would halt short of the mark: power on.</summary>
    CoastShort,
    /// <summary>Brake now (or keep braking: the train would still run past the mark).</summary>
    Brake,
    /// <summary>Braking, the train would rest short: let go a moment.</summary>
    EaseOff,
    /// <summary>Braking, the train will rest on the mark.</summary>
    OnMark,
    /// <summary>Standing short of the mark: creep forward.</summary>
    Short,
}
