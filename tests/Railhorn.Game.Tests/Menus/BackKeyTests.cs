using Railhorn.Engine.Input;
using Railhorn.Game.Level;
using Railhorn.Game.Settings;
using Railhorn.Game.Tests.Flow;

namespace Railhorn.Game.Tests.Menus;

/// <summary>The back key and B close the top layer only: the settings screen goes, what lay under it stays.</summary>
public class BackKeyTests
{
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadB)]
    public void Back_on_the_settings_screen_closes_it_and_leaves_the_dialog_under_it_alone(Key back)
    {
        var host = MenuContent.Start(SceneNames.MainMenu, p => p.SetString(PrefKeys.Mode, PrefKeys.ModePassenger));
        host.Frames(3);
        host.Click("Settings");
        host.Frames();
        var screen = SettingsScreen.For(host.Runtime);
        screen.Open();
        host.Frames();

        host.Tap(back);
        host.Frames(3);
        Assert.False(screen.IsOpen);
        Assert.True(host.Find("SettingDialog").activeInHierarchy);
        Assert.False(host.Find("Canvas/CloseDialog").activeInHierarchy);

        // one more back is the settings dialog's own: the exit dialog over it, on its safe answer
        host.Tap(back);
        host.Frames(15);
        Assert.True(host.Find("Canvas/CloseDialog").activeInHierarchy);
        Assert.Equal("No", host.Runtime.Ui.Focus.Focused?.name);
        Assert.False(screen.IsOpen);
    }
}
