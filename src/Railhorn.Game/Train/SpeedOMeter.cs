using System.Globalization;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;

namespace Railhorn.Game.Train;

/// <summary>Shows ten times the train's speed as a whole number; the pedals read it back for their sounds.</summary>
public class SpeedOMeter : Behaviour
{
    public GameObject? trainController;
    public float sp;
    public int Trainspeed;

    // after the frame updates, so the number is this frame's speed
    public override void LateUpdate()
    {
        if (!trainController!.activeInHierarchy) return;
        sp = trainController.GetComponent<TrainController>()!.speed;
        Trainspeed = (int)(sp * 10f);
        GetComponent<Text>()!.text = Trainspeed.ToString(CultureInfo.InvariantCulture);
    }
}
