using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Level;

namespace Railhorn.Game.Train;

/// <summary>
/// The waypoint follower: turns the train toward the current waypoint of the route and moves on to the next
/// one within 7 units, running the level's actions at certain waypoints (turn button, boost button, traffic
/// window). It never moves the train; the controller does. Idle for the first 2 seconds of game time.
/// </summary>
public class IntroEngineCarriage : Behaviour
{
    internal static IntroEngineCarriage? instance;

    public static IntroEngineCarriage Instance => Registered.Get(ref instance);

    public Transform? waypoints;
    public int WPindexPointer;
    public Transform? waypoint;
    public float rotationDamping = 6f;
    public bool smoothRotation = true;
    public float elapsedTime;
    public GameObject? turnbtn;
    public GameObject? stopTraffic;
    public bool check;
    public bool trafficcheck;

    private enum LevelAction { None, ShowTurnOnce, ShowTurn, HideTurn, OpenTraffic, CloseTraffic, ShowBoost, HideBoost }

    public override void Start()
    {
        instance = this;
        // on junction levels the second route waits, disabled, for the turn button
        if (SecondRoute.IsOffered(Prefs.GetInt(PrefKeys.Level1Select)))
            GetComponent<Trainpath2>()!.enabled = false;
        trafficcheck = false;
        check = false;
        WPindexPointer = 0;
        Accell();
    }

    public override void Update()
    {
        if (check) Invoke(nameof(turnbutton), 2f);
        elapsedTime += Time.DeltaTime;
        if (elapsedTime < 2f) return;
        Accell();
        waypoint = waypoints!.GetChild(WPindexPointer);
    }

    /// <summary>One follow step: steer, then move on within 7 units, with the level's action.</summary>
    public void Accell()
    {
        if (waypoint != null && smoothRotation) WaypointSteering.TurnToward(transform, waypoint, rotationDamping, Time.DeltaTime);
        if (waypoint == null) return;
        if (Vector3.Distance(transform.position, waypoint.position) >= 7f) return;
        WPindexPointer++;
        Run(ActionAt(Prefs.GetInt(PrefKeys.Level1Select), Prefs.GetString(PrefKeys.Mode), WPindexPointer));
        if (WPindexPointer >= waypoints!.childCount) WPindexPointer = 0;
    }

    /// <summary>A follow step that moves on within 12 units and holds at the last waypoint; no level actions.</summary>
    public void Slow()
    {
        if (waypoint != null && smoothRotation) WaypointSteering.TurnToward(transform, waypoint, rotationDamping, Time.DeltaTime);
        if (waypoint == null || Vector3.Distance(transform.position, waypoint.position) >= 12f) return;
        WPindexPointer++;
        Log.Info("slow waypoint >> " + WPindexPointer);
        if (WPindexPointer >= waypoints!.childCount) WPindexPointer = waypoints.childCount - 1;
    }

    /// <summary>Hides the turn button; requested by name.</summary>
    public void turnbutton()
    {
        turnbtn!.SetActive(false);
    }

    private static LevelAction ActionAt(int level, string mode, int index) => (level, index) switch
    {
        (1, 1) => LevelAction.HideTurn,
        (3, 31) => LevelAction.ShowTurnOnce,
        (3, 32) => LevelAction.HideTurn,
        (4, 1) => LevelAction.ShowTurnOnce,
        (5, 3) => LevelAction.OpenTraffic,
        (5, 4) => LevelAction.CloseTraffic,
        (5, 5) => LevelAction.ShowTurnOnce,
        (5, 6) => LevelAction.HideTurn,
        (6, 44) when mode != PrefKeys.ModePractice => LevelAction.ShowTurnOnce,
        (6, 45) when mode != PrefKeys.ModePractice => LevelAction.HideTurn,
        (7, 49) => LevelAction.ShowTurnOnce,
        (7, 50) => LevelAction.HideTurn,
        (8, 28) => LevelAction.ShowBoost,
        (8, 29) => LevelAction.HideBoost,
        (9, 15) => LevelAction.ShowBoost,
        (9, 16) => LevelAction.HideBoost,
        (10, 4) => LevelAction.OpenTraffic,
        (10, 5) => LevelAction.CloseTraffic,
        (10, 6) => LevelAction.ShowTurn,
        (10, 7) => LevelAction.HideTurn,
        _ => LevelAction.None,
    };

    private void Run(LevelAction action)
    {
        switch (action)
        {
            case LevelAction.ShowTurnOnce:
                if (!check) turnbtn!.SetActive(true);
                check = true;
                break;
            case LevelAction.ShowTurn: turnbtn!.SetActive(true); break;
            case LevelAction.HideTurn: turnbtn!.SetActive(false); break;
            case LevelAction.OpenTraffic:
                trafficcheck = true;
                stopTraffic!.SetActive(true);
                break;
            case LevelAction.CloseTraffic:
                trafficcheck = false;
                stopTraffic!.SetActive(false);
                break;
            case LevelAction.ShowBoost: TrainController.Instance.btnboost!.SetActive(true); break;
            case LevelAction.HideBoost: TrainController.Instance.btnboost!.SetActive(false); break;
        }
    }
}
