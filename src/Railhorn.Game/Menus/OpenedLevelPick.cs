using Railhorn.Engine.Core;
using Railhorn.Game.Level;
using Railhorn.Game.Settings;

namespace Railhorn.Game.Menus;

/// <summary>
/// In level selection: when the player arrives from a completed level, the level that completion opened is
/// selected in place of the mode's first one, so its ring, preview and Play show it. Level selection makes
/// its own first selection as always; this one follows it on the first frame, and only for an open level of
/// the shown panel. The note is used once.
/// </summary>
public class OpenedLevelPick : Behaviour
{
    public levelSelection? selection;

    private bool _done;

    public override void Update()
    {
        if (_done) return;
        _done = true;
        int level = OwnPrefs.ReadInt(Prefs, Log, OwnPrefKeys.LevelsJustOpened, 0, 0, 10);
        if (level == 0 || selection == null) return;
        Prefs.SetInt(OwnPrefKeys.LevelsJustOpened, 0);
        var mode = Prefs.GetString(PrefKeys.Mode);
        bool shown = mode == PrefKeys.ModePassenger ? level is >= 2 and <= 5 : mode == PrefKeys.ModeCargo && level is >= 7 and <= 10;
        var key = PrefKeys.UnlockKeyOf(level);
        if (!shown || key == null || Prefs.GetInt(key) != 1) return;
        selection.SelectScene(SceneNames.Level(level));
    }
}
