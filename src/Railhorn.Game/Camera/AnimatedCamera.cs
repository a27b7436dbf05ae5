using Railhorn.Engine.Core;

namespace Railhorn.Game.Camera;

/// <summary>The opening shot: gameplay objects stay hidden for five seconds of game time, then it hands over and leaves.</summary>
public class AnimatedCamera : Behaviour
{
    public GameObject? GamePlayCanvas;
    public GameObject? timer;
    public GameObject? Traincamera;

    public override void Start()
    {
        Invoke(nameof(StartGamePlay), 5f);
    }

    public void StartGamePlay()
    {
        GamePlayCanvas!.SetActive(true);
        timer!.SetActive(true);
        Traincamera!.SetActive(true);
        Destroy(gameObject);
    }
}
