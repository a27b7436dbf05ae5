namespace Railhorn.Game.Replay;

/// <summary>
/// The game's class-wide values (registered instances, the station and cargo flags, the fade opacity) are
/// shared by every world in the process. A replay played beside the game takes them over while it runs and
/// hands them back afterwards, so the game's level is found as it was left. The values are cleared in
/// <see cref="ClassWideValues"/>; a test fails when one that a level uses is not kept and handed back here.
/// </summary>
public sealed class ClassWideSwap
{
    private ClassWideValues.Level _kept;

    /// <summary>Keeps the current values and clears them for a replay that starts as <paramref name="start"/> says.</summary>
    public static ClassWideSwap Enter(RunStart start)
    {
        var s = new ClassWideSwap { _kept = ClassWideValues.CaptureLevel() };
        Apply(start);
        return s;
    }

    /// <summary>Sets the values a run started with; the replay's level registers its own instances as it starts.</summary>
    public static void Apply(RunStart start) =>
        // no ad manager either: a replay shows no ads, its requests go nowhere
        ClassWideValues.StartLevel(start.CargoFlag, start.StationFlag, start.FadeAlpha);

    /// <summary>Puts back what <see cref="Enter"/> kept.</summary>
    public void Leave() => ClassWideValues.RestoreLevel(_kept);
}
