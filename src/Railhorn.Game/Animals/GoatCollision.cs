using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Game.Level;

namespace Railhorn.Game.Animals;

/// <summary>Hitting an animal fails the level with a crash picture.</summary>
public class GoatCollision : Behaviour
{
    public GameObject? gameManager;
    public GameObject? crashImage;

    public override void OnCollisionEnter(Collision collision)
    {
        Log.Info("goatdeath");
        crashImage!.SetActive(true);
        gameManager!.GetComponent<GamePlayManager>()!.LevelFailed();
    }
}
