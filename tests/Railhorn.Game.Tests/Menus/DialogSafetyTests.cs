using Railhorn.Engine.Input;
using Railhorn.Game.Level;
using Railhorn.Game.Tests.Flow;

namespace Railhorn.Game.Tests.Menus;

/// <summary>A dialog that quits opens on its safe answer: Enter or A right away keeps the game.</summary>
public class DialogSafetyTests
{
    [Theory]
    [InlineData(Key.Escape, Key.Enter)] // the back key opens it
    [InlineData(Key.PadB, Key.PadA)]
    public void The_exit_dialog_opens_on_No_and_Enter_then_closes_it(Key open, Key press)
    {
        var host = MenuContent.Start(SceneNames.MainMenu, p => p.SetString(PrefKeys.Mode, PrefKeys.ModePassenger));
        host.Frames(3);
        host.Tap(open);
        host.Frames(15); // the focus looks for buttons a few times a second while no key moves it
        Assert.True(host.Find("Canvas/CloseDialog").activeInHierarchy);
        Assert.Equal("No", host.Runtime.Ui.Focus.Focused?.name);

        host.Tap(press);
        host.Frames();
        Assert.False(host.Find("Canvas/CloseDialog").activeInHierarchy);
        Assert.Null(host.Platform!.QuitCode);
    }

    [Fact]
    public void Yes_still_quits_when_the_player_moves_to_it()
    {
        var host = MenuContent.Start(SceneNames.MainMenu, p => p.SetString(PrefKeys.Mode, PrefKeys.ModePassenger));
        host.Frames(3);
        host.Click("Exit");
        host.Frames();
        host.Tap(Key.Left);
        host.Frames();
        Assert.Equal("Yes", host.Runtime.Ui.Focus.Focused?.name);
        host.Tap(Key.Enter);
        host.Frames();
        Assert.Equal(0, host.Platform!.QuitCode);
    }
}
