using Railhorn.Engine.Core;
using Railhorn.Game.Level;

namespace Railhorn.Game.Menus;

/// <summary>
/// Dresses one level slot: its lock marker starts out showing whether the level is locked (level selection
/// itself only updates the marker of the level being selected), and its ring shows while it is the
/// selected level, so the player sees what Play will start.
/// </summary>
public class LevelSlotMarker : Behaviour
{
    public levelSelection? selection;
    /// <summary>The level scene this slot selects, e.g. "level3".</summary>
    public string level = "";
    public GameObject? marker;
    public GameObject? lockMarker;

    public override void Awake()
    {
        if (lockMarker == null) return;
        var key = PrefKeys.UnlockKeyOf(SceneNames.LevelNumber(level));
        lockMarker.SetActive(key != null && Prefs.GetInt(key) != 1);
    }

    public override void LateUpdate() => marker!.SetActive(selection!.CurrentLevel == level);
}
