/*
 * Checks the texts that name keys at three levels: the template filler alone, the briefing of a
 * running level, and the loading tip of the level menu. The live texts are read a couple of frames
 * after each rebinding or change of device, since they are rewritten as frames run. The last test
 * compares the titles in the scene files with the numbers and names on the menu tiles.
 */
using System.Text.RegularExpressions;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.Storage;
using Railhorn.Engine.UI;
using Railhorn.Game.Hud;
using Railhorn.Game.Level;
using Railhorn.Game.Settings;
using Railhorn.Game.Tests.Flow;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Settings;

/// <summary>Texts that name keys follow the bindings and the device in hand; one title form for every level.</summary>
public class BindingTextTests
{
    // the template, the keys to bind first (action, key), whether the pad is in hand, and the text it reads
    public static TheoryData<string, (ControlAction, Key)[], bool, string> Cases => new()
    {
        { "HORN ({horn}), VIEW ({view}), {pause} pause", [], false, "HORN (H), VIEW (C), P pause" },
        { "HORN ({horn}) clears animals", [(ControlAction.Horn, Key.J)], false, "HORN (J) clears animals" },
        { "GO ({accelerate}), BOOST ({boost})", [], true, "GO (RT), BOOST (RB)" },
        { "HORN ({Horn})", [(ControlAction.Horn, Key.PadA)], true, "HORN (A)" },
        // no pad button for it: the key still names it
        { "{screenshot} saves a picture", [], true, "F12 saves a picture" },
        { "{honk} {horn", [], false, "{honk} {horn" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_template_is_filled_with_the_primary_binding_of_the_device_in_hand(string template, (ControlAction, Key)[] bind, bool pad, string expected)
    {
        var s = new GameSettings(PreferencesStore.InMemory(), new Log());
        // Rebind returns null when it accepts a key and a message when it refuses, so a clash in
        // the test data fails here and not in the text.
        foreach (var (a, k) in bind) Assert.Null(s.Rebind(a, k));
        // Names match whatever their case, as {Horn} shows, while an unknown name or an unclosed
        // brace is left as written.
        Assert.Equal(expected, BindingText.Fill(template, s, pad));
    }

    [Fact]
    public void The_briefing_names_the_rebound_horn_and_the_pads_buttons_once_the_pad_is_used()
    {
        // With no driver nobody presses OK, so the briefing stays up while its texts are read.
        var run = LevelRun.Start("level1", 1, driver: null);
        SettingsScreen.For(run.Runtime);
        var settings = GameSettings.For(run.Runtime);
        var controls1 = run.Host.Get<Text>("Hud/LevelDescription/Panel/Controls1");
        var controls2 = run.Host.Get<Text>("Hud/LevelDescription/Panel/Controls2");
        run.Host.Frames(2);
        Assert.Equal("HORN (H) clears animals and stops traffic, VIEW (C) camera, P pause", controls2.text);

        // Only the horn's first key is replaced; the text names that one and not the second.
        Assert.Null(settings.Rebind(ControlAction.Horn, Key.J));
        run.Host.Frames(2);
        Assert.Equal("HORN (J) clears animals and stops traffic, VIEW (C) camera, P pause", controls2.text);

        // No binding changes here, only the device: the horn reads X although its key is now J.
        run.Host.Tap(Key.PadUp); // the pad in hand: only moves the briefing's focus
        run.Host.Frames(2);
        Assert.Equal("HORN (X) clears animals and stops traffic, VIEW (Back) camera, Start pause", controls2.text);
        Assert.Equal("Hold GO (RT) to speed up, BRAKE (LT) to slow down, BOOST (RB) for a burst", controls1.text);

        // Up is the second key for accelerate, yet the text goes back to W. The press selects the
        // device, and the name shown is still the primary key.
        run.Host.Tap(Key.Up); // and the keyboard again
        run.Host.Frames(2);
        Assert.Equal("Hold GO (W) to speed up, BRAKE (S) to slow down, BOOST (Shift) for a burst", controls1.text);
        // None of the taps may have dismissed the briefing, or the texts above would belong to a
        // hidden panel.
        Assert.True(run.Host.Component<GamePlayManager>().levelDescriptionPanel!.activeSelf);
    }

    [Fact]
    public void The_loading_tip_names_the_players_keys()
    {
        var host = MenuContent.Start(SceneNames.LevelSelection, p => p.SetString(PrefKeys.Mode, PrefKeys.ModePassenger));
        SettingsScreen.For(host.Runtime);
        // Only accelerate is moved, so the tip must mix one rebound key (I) with two defaults (S
        // and H).
        Assert.Null(GameSettings.For(host.Runtime).Rebind(ControlAction.Accelerate, Key.I));
        host.Click("Canvas/Play");
        host.Frames(2);
        Assert.Equal("Hold I to pull away and S to brake. Sound the horn with H when animals stand on the line.",
            host.Get<Text>("Canvas/LoadingDialogue/Tip").text);
    }

    /// <summary>
    /// Reads the title from the scene file without loading the level. With no match the group is
    /// empty, which then fails the caller's pattern.
    /// </summary>
    private static string Title(string scene)
    {
        var file = File.ReadAllText(Path.Combine(MenuContent.Root, "scenes", scene + ".scene.json"));
        return Regex.Match(file, "\"LevelDescription/Panel/Title:Text.text\": \"([^\"]*)\"").Groups[1].Value;
    }

    [Fact]
    public void Every_level_is_titled_alike_and_its_tile_carries_its_number_and_name()
    {
        var host = MenuContent.Start(SceneNames.LevelSelection, p => p.SetString(PrefKeys.Mode, PrefKeys.ModePassenger));
        for (int n = 1; n <= 10; n++)
        {
            // Splits "Level 3: Name" into 3 and Name; the anchors refuse anything before or after
            // that form.
            var title = Regex.Match(Title(SceneNames.Level(n)), @"^Level (\d+): (.+)$");
            Assert.True(title.Success, SceneNames.Level(n) + ": " + Title(SceneNames.Level(n)));
            Assert.Equal(n.ToString(), title.Groups[1].Value);
            // Tile numbers run on across the panels: slot 5 is the last under PassengerPanel and
            // slot 6 the first under CargoPanel.
            var slot = "Canvas/" + (n <= 5 ? "PassengerPanel" : "CargoPanel") + "/Slot" + n;
            Assert.Equal(n.ToString(), host.Get<Text>(slot + "/Number").text);
            Assert.Equal(title.Groups[2].Value, host.Get<Text>(slot + "/Name").text);
        }
        // The practice level has no number, so it stands outside the loop with its own form.
        Assert.Matches(@"^Practice: .+$", Title(SceneNames.Practice));
    }
}
