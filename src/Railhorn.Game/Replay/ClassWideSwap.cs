using Railhorn.Game.Ads;
using Railhorn.Game.Animals;
using Railhorn.Game.Camera;
using Railhorn.Game.Track;
using Railhorn.Game.Train;

namespace Railhorn.Game.Replay;

/// <summary>
/// The game's class-wide values (registered instances, the station and cargo flags, the fade opacity) are
/// shared by every world in the process. A replay played beside the game takes them over while it runs and
/// hands them back afterwards, so the game's level is found as it was left. The values are cleared in
/// <see cref="ClassWideValues"/>; a test fails when one that a level uses is not kept and handed back here.
/// </summary>
public sealed class ClassWideSwap
{
    private TrainController? _train;
    private IntroEngineCarriage? _follower;
    private goatcollider? _detector;
    private goat? _goat;
    private goat3? _goat3;
    private Goat4? _goat4;
    private BoarController_Walk? _boar;
    private bool _cargo, _station;
    private float _alpha;
    private AdsManager? _ads;

    /// <summary>Keeps the current values and clears them for a replay that starts as <paramref name="start"/> says.</summary>
    public static ClassWideSwap Enter(RunStart start)
    {
        var s = new ClassWideSwap
        {
            _train = TrainController.instance,
            _follower = IntroEngineCarriage.instance,
            _detector = goatcollider.instance,
            _goat = goat.instance,
            _goat3 = goat3.instance,
            _goat4 = Goat4.instance,
            _boar = BoarController_Walk.instance,
            _cargo = CargoPoint.isTrigger,
            _station = StationPoint.isTrigger,
            _alpha = FadeOutCamera.alpha,
            _ads = AdsManager.Instance,
        };
        Apply(start);
        return s;
    }

    /// <summary>Sets the values a run started with; the replay's level registers its own instances as it starts.</summary>
    public static void Apply(RunStart start) =>
        // no ad manager either: a replay shows no ads, its requests go nowhere
        ClassWideValues.StartLevel(start.CargoFlag, start.StationFlag, start.FadeAlpha);

    /// <summary>Puts back what <see cref="Enter"/> kept.</summary>
    public void Leave()
    {
        TrainController.instance = _train;
        IntroEngineCarriage.instance = _follower;
        goatcollider.instance = _detector;
        goat.instance = _goat;
        goat3.instance = _goat3;
        Goat4.instance = _goat4;
        BoarController_Walk.instance = _boar;
        CargoPoint.isTrigger = _cargo;
        StationPoint.isTrigger = _station;
        FadeOutCamera.alpha = _alpha;
        AdsManager.Instance = _ads;
    }
}
