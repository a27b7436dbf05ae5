using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Game.Menus;

namespace Railhorn.Game.Scoring;

/// <summary>
/// The best medal won on a level, as a small disc on its level-selection slot; hidden until a medal is won.
/// The level is the slot's own (its <see cref="LevelSlotMarker"/>) unless set.
/// </summary>
public class MedalBadge : Behaviour
{
    public string level = "";
    public GameObject? badge;
    public Image? disc;
    public Text? label;

    public Medal Shown { get; private set; }

    public override void Awake()
    {
        if (level.Length == 0 && transform.parent?.gameObject.GetComponent<LevelSlotMarker>() is { } slot) level = slot.level;
        Shown = level.Length > 0 ? BestRecords.BestMedal(Prefs, Log, level) : Medal.None;
        badge?.SetActive(Shown != Medal.None);
        if (disc != null) disc.color = MedalRules.Colour(Shown);
        if (label != null) label.text = Shown switch { Medal.Gold => "G", Medal.Silver => "S", Medal.Bronze => "B", _ => "" };
    }
}
