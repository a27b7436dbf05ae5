using Railhorn.Engine.Core;

namespace Railhorn.Game.Settings;

/// <summary>A button's way into the settings screen, from the menu's settings dialog or the pause dialog.</summary>
public class SettingsOpener : Behaviour
{
    /// <summary>The section shown first: 0 sound, 1 display, 2 controls, 3 accessibility.</summary>
    public int section;

    public void Open() => SettingsScreen.For(Engine).Open(section);
}
