using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Level;

namespace Railhorn.Game.Train;

/// <summary>
/// The second-route follower, enabled by the turn button on junction levels. It takes over steering from
/// the waypoint follower along its own route; idle for its first 2 seconds of game time once enabled.
/// </summary>
public class Trainpath2 : Behaviour
{
    public Transform? waypoints;
    public int WPindexPointer;
    public Transform? waypoint;
    public float rotationDamping = 6f;
    public bool smoothRotation = true;
    public float elapsedTime;
    public GameObject? turnbtn;
    public bool check;

    public override void Start()
    {
        IntroEngineCarriage.Instance.turnbtn!.SetActive(false);
        GetComponent<IntroEngineCarriage>()!.enabled = false;
        WPindexPointer = 0;
        check = false;
        Accell();
    }

    public override void Update()
    {
        if (check) Invoke(nameof(boostbutton), 1f);
        elapsedTime += Time.DeltaTime;
        if (elapsedTime < 2f) return;
        Accell();
        waypoint = waypoints!.GetChild(WPindexPointer);
    }

    /// <summary>One follow step: steer, then move on within 6 units; the boost button at index 14 on level 4.</summary>
    public void Accell()
    {
        if (waypoint != null && smoothRotation) WaypointSteering.TurnToward(transform, waypoint, rotationDamping, Time.DeltaTime);
        if (waypoint == null) return;
        if (Vector3.Distance(transform.position, waypoint.position) >= 6f) return;
        WPindexPointer++;
        turnbtn!.SetActive(false);
        if (Prefs.GetInt(PrefKeys.Level1Select) == 4 && WPindexPointer == 14)
        {
            if (!check) TrainController.Instance.btnboost!.SetActive(true);
            check = true;
        }
        if (WPindexPointer >= waypoints!.childCount) WPindexPointer = 0;
    }

    /// <summary>A follow step that moves on within 4 units and holds at the last waypoint.</summary>
    public void Slow()
    {
        if (waypoint != null && smoothRotation) WaypointSteering.TurnToward(transform, waypoint, rotationDamping, Time.DeltaTime);
        if (waypoint == null || Vector3.Distance(transform.position, waypoint.position) >= 4f) return;
        WPindexPointer++;
        if (WPindexPointer >= waypoints!.childCount) WPindexPointer = waypoints.childCount - 1;
    }

    /// <summary>Hides the boost button; requested by name.</summary>
    public void boostbutton()
    {
        TrainController.Instance.btnboost!.SetActive(false);
    }
}
