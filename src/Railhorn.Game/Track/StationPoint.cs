using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Game.Camera;

namespace Railhorn.Game.Track;

/// <summary>
/// A passenger station. The train entering raises the shared station flag (the passengers watch it) and runs
/// the stop: the screen fades from 3 s to 7 s after entry, then the station hides itself for the rest of the level.
/// </summary>
public class StationPoint : Behaviour
{
    public GameObject? fadeCamera;
    public GameObject? nextPoint;
    /// <summary>Set while the train is in a station zone; shared by every station of the scene.</summary>
    public static bool isTrigger;

    public override void Start()
    {
        isTrigger = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "train") return;
        Log.Info("----");
        isTrigger = true;
        Invoke(nameof(EnableFadeCamera), 3f);
    }

    public override void OnTriggerExit(Collider other)
    {
        isTrigger = false;
    }

    public void EnableFadeCamera()
    {
        fadeCamera!.SetActive(true);
        Invoke(nameof(DisableFadeCamera), 4f);
    }

    public void DisableFadeCamera()
    {
        // the opacity stays where it is; only the direction goes back to darkening for the next stop
        fadeCamera!.GetComponent<FadeOutCamera>()!.fadeDir = -1f;
        fadeCamera.SetActive(false);
        gameObject.SetActive(false);
    }
}
