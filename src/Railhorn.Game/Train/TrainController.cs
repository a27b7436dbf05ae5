using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Animals;
using Railhorn.Game.Level;

namespace Railhorn.Game.Train;

/// <summary>
/// Turns the held pedal buttons into the train's speed, one fixed step per rendered frame (not scaled by
/// time), and pushes the train along its own forward by that speed in game time. Steering is the
/// waypoint followers' job.
/// </summary>
public class TrainController : Behaviour
{
    internal static TrainController? instance;

    /// <summary>The controller of the running level (a detached one before any has started).</summary>
    public static TrainController Instance => Registered.Get(ref instance);

    public float speed;
    public GameObject? btnUP;
    public GameObject? btnDown;
    public GameObject? btnboost;
    public bool check;
    public bool check2;

    public override void Start()
    {
        instance = this;
        check = false;
        check2 = false;
    }

    public override void Update()
    {
        SpeedStep();
        transform.Translate(new Vector3(0f, 0f, speed * Time.DeltaTime));
    }

    private void SpeedStep()
    {
        if (Held(btnUP))
        {
            if (speed < 7f) speed += 0.02f;
        }
        else if (Held(btnDown))
        {
            if (speed > 0f)
            {
                speed -= 0.04f;
                if (check2) check = true;
            }
        }
        else if (Held(btnboost))
        {
            if (!check && speed < 12f)
            {
                speed += 2f;
                check2 = true;
            }
        }
        else if (speed >= 0f && Time.TimeScale == 1f)
        {
            if (speed > 0f) speed -= 0.01f;
        }
        else if (goatcollider.Instance.check)
        {
            Invoke(nameof(Hornimage), 2f);
        }
    }

    private static bool Held(GameObject? button) => button!.GetComponent<TrainUiController>()!.pressing;

    /// <summary>Hides the horn prompt; requested by name.</summary>
    public void Hornimage()
    {
        goatcollider.Instance.Hornimg!.SetActive(false);
    }

    /// <summary>The turn button: takes the second route on the levels that have one.</summary>
    public void turn()
    {
        if (!SecondRoute.IsOffered(Prefs.GetInt(PrefKeys.Level1Select))) return;
        GetComponent<Trainpath2>()!.enabled = true;
    }
}
