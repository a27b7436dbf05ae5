using Railhorn.Engine.Hosting;
using Railhorn.Game.Level;

namespace Railhorn.Game.Settings;

/// <summary>
/// The window went to the background (focus lost, minimised): a level being driven pauses with its own pause
/// dialog, exactly as the pause button does. Menus, the briefing, an open dialog and the end panels are left as
/// they are, and so is everything when the player turned it off.
/// </summary>
public static class BackgroundPause
{
    /// <summary>True when it paused the level.</summary>
    public static bool Apply(Runtime runtime)
    {
        if (!GameSettings.For(runtime).IsOn(SettingDefs.PauseInBackground)) return false;
        var m = runtime.FindFirst<GamePlayManager>();
        if (m == null || !m.isActiveAndEnabled || m.IsDestroyed) return false;
        if (m.isLevelComplete || m.isLevelFailed || m.ispause || m.islevelDiscription) return false;
        if (runtime.Clock.TimeScale != 1f || m.pauseDialog == null || m.gamePlayCanvas == null) return false;
        m.Pause();
        return m.ispause;
    }
}
