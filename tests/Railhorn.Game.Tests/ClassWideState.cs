using Railhorn.Game.Ads;
using Railhorn.Game.Animals;
using Railhorn.Game.Camera;
using Railhorn.Game.Menus;
using Railhorn.Game.Platform.Share;
using Railhorn.Game.Track;
using Railhorn.Game.Train;

namespace Railhorn.Game.Tests;

/// <summary>
/// The game's class-wide values outlive a runtime: each test starts from them as a fresh program would.
/// ClassWideStateTests fails when a class-wide field of the game is missing here.
/// </summary>
public static class ClassWideState
{
    /// <summary>Every registered instance, shared flag and share handle back to its start, no ad manager.</summary>
    public static void Clear()
    {
        TrainController.instance = null;
        IntroEngineCarriage.instance = null;
        goatcollider.instance = null;
        goat.instance = null;
        goat3.instance = null;
        Goat4.instance = null;
        BoarController_Walk.instance = null;
        levelSelection.instance = null;
        CargoPoint.isTrigger = false;
        StationPoint.isTrigger = false;
        FadeOutCamera.alpha = 0f;
        SocialNetworks.pluginClass = null;
        SocialNetworks.jObject = null;
        ShareBridge.DetachAll();
        AdsManager.Instance = null;
    }

    /// <summary>As <see cref="Clear"/>, with a new detached ad manager registered (it records requests); returned.</summary>
    public static AdsManager Reset()
    {
        Clear();
        var ads = new AdsManager();
        AdsManager.Instance = ads;
        return ads;
    }
}
