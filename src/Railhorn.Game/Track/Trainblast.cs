using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Game.Camera;
using Railhorn.Game.Level;

namespace Railhorn.Game.Track;

/// <summary>A blast zone for crossing trains: explosion, the crossing train gone, the crash picture, and failure 1 s later.</summary>
public class Trainblast : Behaviour
{
    public GameObject? gameManager;
    public GameObject? BlastEffect;
    public GameObject? crossingTrain;
    public GameObject? crashImage;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "CrossingTrain") return;
        BlastEffect!.SetActive(true);
        crossingTrain!.SetActive(false);
        FadeOutCamera.alpha = 0f;
        crashImage!.SetActive(true);
        Invoke(nameof(levelFailed), 1f);
    }

    public void levelFailed()
    {
        gameManager!.GetComponent<GamePlayManager>()!.LevelFailed();
    }
}
