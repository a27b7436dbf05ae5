using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Game.Level;

namespace Railhorn.Game.Track;

/// <summary>The end of the practice track: its popup, then back to mode selection 2 s later. No time check.</summary>
public class PracticeComplete : Behaviour
{
    public GameObject? GamePlaycanvas;
    public GameObject? popup;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "train") return;
        GamePlaycanvas!.SetActive(false);
        popup!.SetActive(true);
        Invoke(nameof(GoToModes), 2f);
    }

    public void GoToModes()
    {
        Scenes.LoadScene(SceneNames.Modes);
    }
}
