using Railhorn.Engine.Core;
using Railhorn.Game.Level;

namespace Railhorn.Game.Tests.Menus;

/// <summary>
/// Stands in for the track's end in the bare level fixture: level 5 and the practice track go back to mode
/// selection two seconds after the end (level 5 opening cargo mode first); other levels complete.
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
        if (Prefs.GetInt(PrefKeys.Level1Select) == 5)
        {
            Prefs.SetInt(PrefKeys.PassengerModeCompleted, 1);
            Invoke(nameof(BackToModes), 2f);
            return;
        }
        Engine.FindFirst<GamePlayManager>()!.LevelComplete();
    }

    public void BackToModes() => Scenes.LoadScene(SceneNames.Modes);
}
