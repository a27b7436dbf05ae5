using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Game.Level;

namespace Railhorn.Game.Track;

/// <summary>
/// A road car the train must not hit: on contact the explosion shows, the car vanishes, and the level fails
/// 1 s later. The request stays with the hidden car and still comes due.
/// </summary>
public class CarBlast : Behaviour
{
    public GameObject? gameManager;
    public GameObject? BlastEffect;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "train") return;
        BlastEffect!.SetActive(true);
        gameObject.SetActive(false);
        Invoke(nameof(levelFailed), 1f);
    }

    public void levelFailed()
    {
        gameManager!.GetComponent<GamePlayManager>()!.LevelFailed();
    }
}
