using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Game.Level;
using Railhorn.Game.Tests.Flow;

namespace Railhorn.Game.Tests.Menus;

/// <summary>The arrow keys' focus on the real menu scenes: it starts on the main action and reaches every button.</summary>
public class MenuFocusTests
{
    private static void Tap(HeadlessHost host, Key k)
    {
        host.Tap(k);
        host.Frames();
    }

    private static string? Focused(HeadlessHost host) => host.Runtime.Ui.Focus.Focused?.name;

    /// <summary>Steps right until the focus stops moving; the names in the order visited.</summary>
    private static List<string> WalkRight(HeadlessHost host)
    {
        var seen = new List<string> { Focused(host)! };
        for (int i = 0; i < 40; i++)
        {
            Tap(host, Key.Right);
            var now = Focused(host)!;
            if (now == seen[^1]) break;
            seen.Add(now);
        }
        return seen;
    }

    private static HeadlessHost Open(string scene)
    {
        var host = MenuContent.Start(scene, p => p.SetString(PrefKeys.Mode, PrefKeys.ModePassenger));
        host.Seconds(3.5f); // the splash shows its consent panel after a moment
        return host;
    }

    public static TheoryData<string, string, string[]> Screens => new()
    {
        { SceneNames.Splash, "Accept", ["Accept"] },
        // reading order: the exit button sits top left, the round buttons along the bottom
        { SceneNames.MainMenu, "Play", ["Exit", "Play", "Settings", "Share", "RateUs", "MoreGames", "More", "Privacy"] },
        { SceneNames.Modes, "Next", ["Back", "PracticeCard", "PassengerCard", "CargoCard", "Next"] },
        { SceneNames.LevelSelection, "Play", ["Back", "Slot1", "Slot2", "Slot3", "Slot4", "Slot5", "Play"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Focus_starts_on_the_main_action_and_the_arrows_reach_every_button(string scene, string first, string[] all)
    {
        var host = Open(scene);
        Assert.Equal(first, Focused(host));
        for (int i = 0; i < 40; i++) Tap(host, Key.Left);
        var walked = WalkRight(host);
        Assert.Equal(all, walked);
    }

    [Theory]
    [InlineData("Settings", "SettingBack", new[] { "MusicToggle", "SoundToggle", "MoreSettings", "SettingBack" })]
    [InlineData("Exit", "No", new[] { "Yes", "No" })]
    public void A_dialog_takes_the_focus_to_its_main_action_and_keeps_it_inside(string opener, string first, string[] all)
    {
        var host = Open(SceneNames.MainMenu);
        host.Click(opener);
        host.Frames();
        Assert.Equal(first, Focused(host));
        for (int i = 0; i < 10; i++) Tap(host, Key.Left);
        Assert.Equal(all, WalkRight(host));
    }

    [Fact]
    public void Enter_presses_the_focused_button_once_the_arrows_moved_it()
    {
        var host = Open(SceneNames.LevelSelection);
        Tap(host, Key.Left); // Slot5
        Tap(host, Key.Left); // Slot4
        Tap(host, Key.Left); // Slot3
        Tap(host, Key.Enter);
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.Level1Select));
        Assert.Equal(SceneNames.LevelSelection, host.SceneName);

        host = Open(SceneNames.MainMenu);
        Tap(host, Key.Down); // from Play to the row of round buttons below it
        Assert.Equal("RateUs", Focused(host)); // the nearer of the two middle ones, the first on a tie
        Tap(host, Key.Up);
        Assert.Equal("Play", Focused(host));
        Tap(host, Key.Right);
        Assert.Equal("Settings", Focused(host));
        Tap(host, Key.Enter);
        Assert.True(host.Find("SettingDialog").activeSelf);
    }

    [Fact]
    public void The_mouse_moving_over_other_buttons_leaves_the_focus_where_it_was()
    {
        var host = Open(SceneNames.MainMenu);
        Tap(host, Key.Right); // Settings
        host.Runtime.Input.MovePointer(host.HitPoint("Share"));
        host.Frames(5);
        Assert.Equal("Settings", Focused(host));
        host.Click("Privacy"); // a click puts the focus on what was clicked
        Assert.Equal("Privacy", Focused(host));
    }

    [Fact]
    public void Gamepad_B_goes_back_as_the_back_key_does_where_no_button_takes_B()
    {
        var host = Open(SceneNames.MainMenu);
        Tap(host, Key.PadB);
        Assert.True(host.Find("CloseDialog").activeSelf); // the main menu's back action: the exit dialog
        Tap(host, Key.PadB); // "No" takes B itself
        Assert.False(host.Find("CloseDialog").activeSelf);

        host = Open(SceneNames.LevelSelection);
        Tap(host, Key.PadB);
        host.Frames(2);
        Assert.Equal(SceneNames.Modes, host.SceneName);
    }
}
