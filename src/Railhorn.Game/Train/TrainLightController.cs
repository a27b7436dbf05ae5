using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;

namespace Railhorn.Game.Train;

/// <summary>A zone that switches the train's lights on for good when the train enters it.</summary>
public class TrainLightController : Behaviour
{
    public GameObject? leftLight;
    public GameObject? rightLight;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "train") return;
        leftLight!.SetActive(true);
        rightLight!.SetActive(true);
    }
}
