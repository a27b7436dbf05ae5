using Railhorn.Game.Ads;
using Railhorn.Game.Animals;
using Railhorn.Game.Camera;
using Railhorn.Game.Track;
using Railhorn.Game.Train;

namespace Railhorn.Game.Tests;

/// <summary>The game's class-wide values outlive a runtime: each test starts from them as a fresh program would.</summary>
public static class ClassWideState
{
    /// <summary>Clears every registered instance and shared flag; the ad manager is a new detached one, returned.</summary>
    public static AdsManager Reset()
    {
        TrainController.instance = null;
        IntroEngineCarriage.instance = null;
        goatcollider.instance = null;
        goat.instance = null;
        goat3.instance = null;
        Goat4.instance = null;
        BoarController_Walk.instance = null;
        CargoPoint.isTrigger = false;
        StationPoint.isTrigger = false;
        FadeOutCamera.alpha = 0f;
        var ads = new AdsManager();
        AdsManager.Instance = ads;
        return ads;
    }
}
