/*
 * Adds the HUD's component types to the caller's registry; HudCaptions, an IOverlay and not a
 * Behaviour, is not among them.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Hud;

internal static class HudComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<TrackStrip>();
        r.Add<GuideGauge>();
        r.Add<CrossingTrainWarning>();
        r.Add<StopGradePopup>();
        r.Add<BriefingClock>();
        r.Add<PromptTimer>();
        r.Add<BindingText>();
    }
}
