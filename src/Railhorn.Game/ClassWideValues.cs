using Railhorn.Game.Ads;
using Railhorn.Game.Animals;
using Railhorn.Game.Camera;
using Railhorn.Game.Menus;
using Railhorn.Game.Platform.Share;
using Railhorn.Game.Track;
using Railhorn.Game.Train;

namespace Railhorn.Game;

/// <summary>
/// The game's class-wide values (registered instances, the station and cargo flags, the fade opacity, the ad
/// manager, the menus' and the share handles), cleared in one place. They outlive a runtime: each test starts
/// from them as a fresh program would, and a replay takes over the level's share while it plays
/// (<see cref="Replay.ClassWideSwap"/>). A new class-wide value goes here, and in the swap unless only the
/// menus use it; the game's tests fail until it does.
/// </summary>
public static class ClassWideValues
{
    /// <summary>Every value back to a fresh program's start, no ad manager.</summary>
    public static void Clear()
    {
        StartLevel(cargoFlag: false, stationFlag: false, fadeAlpha: 0f);
        ClearMenus();
    }

    /// <summary>The values a level run uses, as they stand: what a replay keeps while it plays.</summary>
    public readonly record struct Level(
        TrainController? Train, IntroEngineCarriage? Follower, goatcollider? Detector, goat? Goat, goat3? Goat3,
        Goat4? Goat4, BoarController_Walk? Boar, bool CargoFlag, bool StationFlag, float FadeAlpha, AdsManager? Ads);

    public static Level CaptureLevel() => new(
        TrainController.instance, IntroEngineCarriage.instance, goatcollider.instance, goat.instance, goat3.instance,
        Goat4.instance, BoarController_Walk.instance, CargoPoint.isTrigger, StationPoint.isTrigger, FadeOutCamera.alpha,
        AdsManager.Instance);

    public static void RestoreLevel(in Level v)
    {
        TrainController.instance = v.Train;
        IntroEngineCarriage.instance = v.Follower;
        goatcollider.instance = v.Detector;
        goat.instance = v.Goat;
        goat3.instance = v.Goat3;
        Goat4.instance = v.Goat4;
        BoarController_Walk.instance = v.Boar;
        CargoPoint.isTrigger = v.CargoFlag;
        StationPoint.isTrigger = v.StationFlag;
        FadeOutCamera.alpha = v.FadeAlpha;
        AdsManager.Instance = v.Ads;
    }

    /// <summary>
    /// The values a level run uses, as a run that starts with these flags and this fade: no registered
    /// instances (the level registers its own as it starts) and no ad manager.
    /// </summary>
    public static void StartLevel(bool cargoFlag, bool stationFlag, float fadeAlpha) =>
        RestoreLevel(new Level(null, null, null, null, null, null, null, cargoFlag, stationFlag, fadeAlpha, null));

    /// <summary>The values only the menus and sharing use; a level replay neither needs nor touches them.</summary>
    public static void ClearMenus()
    {
        levelSelection.instance = null;
        SocialNetworks.pluginClass = null;
        SocialNetworks.jObject = null;
        ShareBridge.DetachAll();
    }
}
