using Railhorn.Engine.UI;

namespace Railhorn.Game.Replay;

/// <summary>
/// Where the replay viewer's bar and its title plate go in a window, in pixels: the bar along the bottom
/// (progress, play, view, the time, the train's speed and the speeds), the title at the top, above the level's
/// timer at every interface scale.
/// </summary>
public readonly record struct ReplayBarLayout(float Scale, UiRect Strip, UiRect Track, UiRect PlayPause, UiRect View, UiRect Time,
    UiRect TrainSpeed, UiRect Title, UiRect TitlePlate, float Width)
{
    public const int SpeedCount = 4;

    public UiRect Speed(int i) => new(Width - (SpeedCount - i) * 104 * Scale - 20 * Scale, Strip.Y + 70 * Scale, 92 * Scale, 48 * Scale);

    public static ReplayBarLayout For(int w, int h)
    {
        float s = Math.Max(h / 1080f, 0.4f);
        var strip = new UiRect(0, h - 140 * s, w, 140 * s);
        // the timer's top edge lies at 100 reference units times the smallest interface scale: the plate ends above it
        var plate = new UiRect(w / 2f - 420 * s, 10 * s, 840 * s, 46 * s);
        return new ReplayBarLayout(s, strip,
            Track: new UiRect(36 * s, strip.Y + 28 * s, w - 72 * s, 14 * s),
            PlayPause: new UiRect(20 * s, strip.Y + 70 * s, 150 * s, 48 * s),
            View: new UiRect(184 * s, strip.Y + 70 * s, 150 * s, 48 * s),
            Time: new UiRect(350 * s, strip.Y + 70 * s, 300 * s, 48 * s),
            TrainSpeed: new UiRect(660 * s, strip.Y + 70 * s, 200 * s, 48 * s),
            Title: plate,
            TitlePlate: plate,
            Width: w);
    }
}
