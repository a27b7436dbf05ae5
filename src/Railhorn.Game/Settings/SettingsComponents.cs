using Railhorn.Engine.Content;

namespace Railhorn.Game.Settings;

internal static class SettingsComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<SettingsOpener>();
        // the HUD's desktop layout, captions and level pick follow the settings
        r.Add<Hud.CompactHud>();
    }
}
