using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Game.Camera;
using Railhorn.Game.Level;

namespace Railhorn.Game.Track;

/// <summary>A crash zone: the train entering it fails the level at once, with the crash picture.</summary>
public class TrainCrash : Behaviour
{
    public GameObject? gameManager;
    public GameObject? crashImage;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "train") return;
        // no fade may darken the crash picture
        FadeOutCamera.alpha = 0f;
        crashImage!.SetActive(true);
        gameManager!.GetComponent<GamePlayManager>()!.LevelFailed();
    }
}
