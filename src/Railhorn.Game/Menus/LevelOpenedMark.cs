using Railhorn.Engine.Core;
using Railhorn.Game.Level;
using Railhorn.Game.Settings;

namespace Railhorn.Game.Menus;

/// <summary>
/// Beside the level manager: when the level is completed, notes which level that opened, so that level
/// selection, reached through Next, can show that level selected. The manager itself is left as it is.
/// </summary>
public class LevelOpenedMark : Behaviour
{
    public GamePlayManager? manager;

    private bool _seen;

    public override void LateUpdate()
    {
        if (manager == null || _seen == manager.isLevelComplete) return;
        _seen = manager.isLevelComplete;
        if (!_seen) return;
        int opened = OpenedBy(Scenes.ActiveScene.name);
        if (opened > 0) Prefs.SetInt(OwnPrefKeys.LevelsJustOpened, opened);
    }

    /// <summary>The level a completion of this scene opens, as the unlock table has it; 0 for none.</summary>
    public static int OpenedBy(string sceneName)
    {
        int n = SceneNames.LevelNumber(sceneName);
        // the next level, when the unlock keys name it: levels 1 and 6 start their modes and have none
        return n > 0 && PrefKeys.UnlockKeyOf(n + 1) != null ? n + 1 : 0;
    }
}
