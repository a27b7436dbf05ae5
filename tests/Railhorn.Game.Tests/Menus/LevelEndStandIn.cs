using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Level;

namespace Railhorn.Game.Tests.Menus;

/// <summary>
/// Gets the bare level fixture to its end: the train is put into the destination zone, as if driven there.
/// The practice track's end is stood in for: it returns to mode selection two seconds later.
/// </summary>
internal sealed class LevelEndStandIn : Behaviour
{
    public void Reach()
    {
        if (Scenes.ActiveScene.name == SceneNames.Practice)
        {
            Invoke(nameof(BackToModes), 2f);
            return;
        }
        Engine.Find("Train")!.transform.position = Engine.Find("Destination")!.transform.position;
    }

    public void BackToModes() => Scenes.LoadScene(SceneNames.Modes);
}
