using Railhorn.Engine.Content;

namespace Railhorn.Game.Settings;

internal static class SettingsComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<SettingsOpener>();
    }
}
