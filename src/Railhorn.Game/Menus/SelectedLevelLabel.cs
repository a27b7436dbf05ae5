using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Game.Level;

namespace Railhorn.Game.Menus;

/// <summary>Names the selected level under the preview, and says when it is still locked.</summary>
public class SelectedLevelLabel : Behaviour
{
    public levelSelection? selection;
    public Text? label;
    public string lockedSuffix = " \u00b7 locked";

    public override void LateUpdate()
    {
        int n = SceneNames.LevelNumber(selection!.CurrentLevel);
        if (n == 0)
        {
            label!.text = "";
            return;
        }
        var key = PrefKeys.UnlockKeyOf(n);
        bool locked = key != null && Prefs.GetInt(key) != 1;
        // numbered as the tiles and the briefing number it, 1 to 10
        label!.text = "Level " + n + (locked ? lockedSuffix : "");
    }
}
