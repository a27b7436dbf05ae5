/*
 * Each ChangeCamera call advances a counter and swaps neighbouring views, hiding only what the
 * previous count showed. Which cameras are really active is not checked, so the scene must start
 * with the front view up and the others hidden.
 */
using Railhorn.Engine.Core;

namespace Railhorn.Game.Camera;

/// <summary>Steps through the train views with one control: front, left, right, cab, top, front again.</summary>
public class CameraChange : Behaviour
{
    public GameObject? TopCamera;
    public GameObject? LeftCamera;
    public GameObject? RightCamera;
    public GameObject? InnerCamera;
    public GameObject? trainInterior;
    public GameObject? frontcam;
    public int cameraChangeCount;

    public override void Start()
    {
        cameraChangeCount = 0;
    }

    public void ChangeCamera()
    {
        cameraChangeCount++;
        // Counts 0 and 5 both mean the front view is up, so the press after 5 gives 6, wraps to 1
        // and moves on to the left view. Wrapping to 0 would match no case and waste a press.
        if (cameraChangeCount >= 6) cameraChangeCount = 1;

        // hide before show, so two views are never up together
        switch (cameraChangeCount)
        {
            case 1:
                frontcam!.SetActive(false);
                LeftCamera!.SetActive(true);
                break;
            case 2:
                LeftCamera!.SetActive(false);
                RightCamera!.SetActive(true);
                break;
            case 3:
                RightCamera!.SetActive(false);
                InnerCamera!.SetActive(true);
                trainInterior!.SetActive(true);
                break;
            case 4:
                InnerCamera!.SetActive(false);
                // The interior was shown along with the cab camera, so it must be hidden with it.
                trainInterior!.SetActive(false);
                TopCamera!.SetActive(true);
                break;
            case 5:
                TopCamera!.SetActive(false);
                frontcam!.SetActive(true);
                break;
        }
    }
}
