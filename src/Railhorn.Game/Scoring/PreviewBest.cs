/*
 * Shows the stored best for the level picked in level selection, polling the selection every frame
 * but reading the records only when it changes.
 */
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Game.Menus;

namespace Railhorn.Game.Scoring;

/// <summary>Under the level-selection preview: the selected level's best medal and most time left.</summary>
public class PreviewBest : Behaviour
{
    public levelSelection? selection;
    public Text? label;
    public Image? disc;

    private string _for = "";

    public override void LateUpdate()
    {
        var level = selection?.CurrentLevel ?? "";
        if (level == _for || label == null) return;
        _for = level;
        var medal = BestRecords.BestMedal(Prefs, Log, level);
        int time = BestRecords.BestTimeLeft(Prefs, Log, level);
        // The key's presence, not the medal's value, chooses the text, so a stored None reads
        // "Best  No medal" with its time rather than "Not yet completed".
        bool any = Prefs.HasKey(Settings.OwnPrefKeys.BestMedal(level));
        label.text = any ? "Best  " + MedalRules.Title(medal) + ", " + RunResults.Clock(time / 100f) + " left" : "Not yet completed";
        if (disc != null)
        {
            disc.color = MedalRules.Colour(medal);
            disc.gameObject.SetActive(medal != Medal.None);
        }
    }
}
