using Railhorn.Engine.Core;
using Railhorn.Game.Level;

namespace Railhorn.Game.Menus;

/// <summary>
/// Coming back to mode selection: the mode stored on the last visit shows as chosen and Next is ready,
/// since Next goes on with that mode anyway. A fresh install, or cargo while it is locked, shows nothing.
/// </summary>
public class ModeResume : Behaviour
{
    public ModesManager? manager;

    public override void Start()
    {
        var m = manager!;
        var highlight = Prefs.GetString(PrefKeys.Mode) switch
        {
            PrefKeys.ModePractice => m.practiceSelected,
            PrefKeys.ModePassenger => m.PassengerSelected,
            PrefKeys.ModeCargo when Prefs.GetInt(PrefKeys.PassengerModeCompleted) == 1 => m.CargoSelected,
            _ => null,
        };
        if (highlight == null) return;
        highlight.SetActive(true);
        m.next!.interactable = true;
    }
}
