using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Game.Camera;
using Railhorn.Game.Level;

namespace Railhorn.Game.Track;

/// <summary>
/// A cargo stop: like a station, with the shared cargo flag (the cranes watch it) and a trailer swap during the
/// fade. The trailer shows 3.5 s after entry, or 6.5 s on the last cargo level, and goes with the fade at 7 s.
/// </summary>
public class CargoPoint : Behaviour
{
    public GameObject? fadeCamera;
    public GameObject? trainTrailer;
    public GameObject? trainTrailer2;
    public bool hasTrainTrailer;
    public GameObject? nextPoint;
    /// <summary>Set while the train is in a cargo zone; shared by every cargo point of the scene.</summary>
    public static bool isTrigger;

    public override void Start()
    {
        isTrigger = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "train") return;
        isTrigger = true;
        Invoke(nameof(EnableFadeCamera), 3f);
        if (hasTrainTrailer)
            Invoke(nameof(showTrailer), Scenes.ActiveScene.name == SceneNames.Level(10) ? 6.5f : 3.5f);
    }

    public override void OnTriggerExit(Collider other)
    {
        isTrigger = false;
    }

    public void EnableFadeCamera()
    {
        fadeCamera!.SetActive(true);
        trainTrailer2!.SetActive(false);
        Invoke(nameof(DisableFadeCamera), 4f);
    }

    public void showTrailer()
    {
        trainTrailer!.SetActive(true);
    }

    public void DisableFadeCamera()
    {
        fadeCamera!.GetComponent<FadeOutCamera>()!.fadeDir = -1f;
        fadeCamera.SetActive(false);
        trainTrailer!.SetActive(false);
        gameObject.SetActive(false);
    }
}
