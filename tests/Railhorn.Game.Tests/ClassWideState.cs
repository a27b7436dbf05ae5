using Railhorn.Game.Ads;

namespace Railhorn.Game.Tests;

/// <summary>
/// The game's class-wide values outlive a runtime: each test starts from them as a fresh program would
/// (<see cref="ClassWideValues"/>). ClassWideStateTests fails when a class-wide field of the game is not cleared.
/// </summary>
public static class ClassWideState
{
    /// <summary>Every registered instance, shared flag and share handle back to its start, no ad manager.</summary>
    public static void Clear() => ClassWideValues.Clear();

    /// <summary>As <see cref="Clear"/>, with a new detached ad manager registered (it records requests); returned.</summary>
    public static AdsManager Reset()
    {
        Clear();
        var ads = new AdsManager();
        AdsManager.Instance = ads;
        return ads;
    }
}
