using Railhorn.Engine.Audio;
using Railhorn.Engine.Core;
using Railhorn.Game.Animals;
using Railhorn.Game.Platform;

namespace Railhorn.Game.Train;

/// <summary>
/// The horn button. After an animal has been detected ahead, the first blast sends the animals off the line;
/// otherwise, while the traffic window is open, it stops the road cars.
/// </summary>
public class PlayHorn : Behaviour
{
    public bool ishorn;
    public GameObject? car1;
    public GameObject? car2;
    public GameObject? car3;
    public GameObject? car4;
    public GameObject? car5;
    public GameObject? car6;

    public void Horn()
    {
        GetComponent<AudioSource>()!.Play();
        if (!ishorn && goatcollider.Instance.check)
        {
            goat.Instance.starttar = true;
            BoarController_Walk.Instance.starttar = true;
            goat3.Instance.starttar = true;
            Goat4.Instance.starttar = true;
            ishorn = true;
            return;
        }
        if (!IntroEngineCarriage.Instance.trafficcheck) return;
        StopCar(car1);
        StopCar(car2);
        StopCar(car3);
        StopCar(car4);
        StopCar(car5);
        StopCar(car6);
        Log.Info("trafic stop>>>>>");
    }

    private static void StopCar(GameObject? car) => car!.GetComponent<IPathMover>()!.Stop();
}
