using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Game.Level;

namespace Railhorn.Game.Track;

/// <summary>
/// The end of the route: completes the level 2 seconds after the train enters, if the timer still has time
/// left; on level 5 it completes passenger mode instead, returning to mode selection.
/// </summary>
public class destinationPoint : Behaviour
{
    public GameObject? gameManager;
    public GameObject? timer;
    public bool isTriggered;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "train") return;
        isTriggered = true;
        if (Prefs.GetInt(PrefKeys.Level1Select) != 5)
        {
            Invoke(nameof(LevelComplete), 2f);
            return;
        }
        // cargo mode opens on arrival, whatever the time check later says
        Prefs.SetInt(PrefKeys.PassengerModeCompleted, 1);
        Invoke(nameof(PassengerModeComplete), 2f);
    }

    public void LevelComplete()
    {
        if (!isTriggered || !TimeLeft()) return;
        gameManager!.GetComponent<GamePlayManager>()!.LevelComplete();
    }

    public void PassengerModeComplete()
    {
        if (!isTriggered || !TimeLeft()) return;
        Scenes.LoadScene(SceneNames.Modes);
    }

    private bool TimeLeft() => timer!.GetComponent<Level.Timer>()!.RemainingTime > 0f;
}
