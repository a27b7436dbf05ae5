using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.Storage;
using Railhorn.Game.Level;
using Railhorn.Game.Settings;
using Railhorn.Game.Tests.Flow;

namespace Railhorn.Game.Tests.Settings;

/// <summary>Each action has a primary and a second key and pad button: set, cleared, stored, read from older stores.</summary>
public class TwoBindingsTests
{
    [Fact]
    public void Rebinding_the_primary_keeps_the_second_and_the_second_can_be_set_and_cleared()
    {
        var prefs = PreferencesStore.InMemory();
        var s = new GameSettings(prefs, new Log());
        Assert.Null(s.Rebind(ControlAction.Horn, Key.J));
        Assert.Equal([Key.J, Key.Space], s.KeysOf(ControlAction.Horn));

        Assert.Null(s.Rebind(ControlAction.Horn, Key.K, slot: 1));
        Assert.Null(s.Rebind(ControlAction.Horn, Key.PadA, slot: 1));
        Assert.Equal([Key.J, Key.K], s.KeysOf(ControlAction.Horn));
        Assert.Equal([Key.PadX, Key.PadA], s.PadOf(ControlAction.Horn));
        // the second is checked for clashes like the primary
        Assert.Equal("W is already used by Accelerate", s.Rebind(ControlAction.Horn, Key.W, slot: 1));
        Assert.Equal("K is already used by Horn", s.Rebind(ControlAction.Brake, Key.K, slot: 1));
        // its own other slot: the two trade places
        Assert.Null(s.Rebind(ControlAction.Horn, Key.K, slot: 0));
        Assert.Equal([Key.K, Key.J], s.KeysOf(ControlAction.Horn));

        var again = new GameSettings(prefs, new Log());
        Assert.Equal([Key.K, Key.J], again.KeysOf(ControlAction.Horn));
        Assert.Equal([Key.PadX, Key.PadA], again.PadOf(ControlAction.Horn));
        Assert.Equal([Key.W, Key.Up], again.KeysOf(ControlAction.Accelerate));

        again.ClearSecond(ControlAction.Horn, pad: false);
        again.ClearSecond(ControlAction.Horn, pad: true);
        Assert.Equal([Key.K], again.KeysOf(ControlAction.Horn));
        Assert.Equal([Key.PadX], again.PadOf(ControlAction.Horn));
        var third = new GameSettings(prefs, new Log());
        Assert.Equal([Key.K], third.KeysOf(ControlAction.Horn));
        Assert.Equal([Key.PadX], third.PadOf(ControlAction.Horn));
        Assert.Null(third.Rebind(ControlAction.Accelerate, Key.J)); // J is free again

        third.ResetControls();
        Assert.Equal([Key.H, Key.Space], new GameSettings(prefs, new Log()).KeysOf(ControlAction.Horn));
    }

    // what the store holds for the horn (first key, second key; null: absent), the keys read, and whether a line is logged
    public static TheoryData<string?, string?, Key[], bool> Stored => new()
    {
        { null, null, [Key.H, Key.Space], false },
        { "J", null, [Key.J], false },                // an older build's single binding stays the only one
        { "J,Space", null, [Key.J, Key.Space], false }, // an older build's pair
        { "J", "K", [Key.J, Key.K], false },
        { "H,Space", "", [Key.H], false },            // the second cleared
        { "J", "W", [Key.J], true },                  // another action's key
        { "J", "J", [Key.J], true },                  // its own primary again
        { "J", "K,L", [Key.J], true },
        { "J", "PadA", [Key.J], true },
        { "J,K,L", null, [Key.H, Key.Space], true },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void Stored_bindings_are_read_as_primary_and_second(string? first, string? second, Key[] keys, bool logged)
    {
        var prefs = PreferencesStore.InMemory();
        if (first != null) prefs.SetString(KeyBindings.KeyName(ControlAction.Horn), first);
        if (second != null) prefs.SetString(KeyBindings.Key2Name(ControlAction.Horn), second);
        var log = new Log();
        var s = new GameSettings(prefs, log);
        Assert.Equal(keys, s.KeysOf(ControlAction.Horn));
        Assert.Equal([Key.W, Key.Up], s.KeysOf(ControlAction.Accelerate));
        Assert.Equal(logged ? 1 : 0, log.Entries.Count);
    }

    [Fact]
    public void The_settings_screen_sets_and_clears_the_second_key_and_button()
    {
        var host = MenuContent.Start(SceneNames.MainMenu);
        var screen = SettingsScreen.For(host.Runtime);
        screen.Open(Array.IndexOf(SettingsSections.Names, "Controls"));
        while (screen.Rows[screen.FocusRow].Label != "Horn") host.Tap(Key.Down);

        host.Tap(Key.Right); // the second key
        host.Tap(Key.Enter);
        Assert.Equal((ControlAction.Horn, false, 1), (screen.Capturing!.Value, screen.CapturingPad, screen.CapturingSlot));
        host.Tap(Key.K);
        Assert.Equal([Key.H, Key.K], screen.Settings.KeysOf(ControlAction.Horn));

        host.Tap(Key.Right);
        host.Tap(Key.Right); // the second pad button
        host.Tap(Key.PadY); // nothing there yet to clear
        Assert.Null(screen.Capturing);
        Assert.Equal([Key.PadX], screen.Settings.PadOf(ControlAction.Horn));
        host.Tap(Key.PadA); // A presses the cell, the next button binds
        host.Tap(Key.PadA);
        Assert.Equal([Key.PadX, Key.PadA], screen.Settings.PadOf(ControlAction.Horn));

        host.Tap(Key.Left);
        host.Tap(Key.Left); // back on the second key
        host.Tap(Key.Backspace);
        Assert.Equal([Key.H], screen.Settings.KeysOf(ControlAction.Horn));
        Assert.Equal("Horn: second key cleared", screen.Message);
        Assert.Equal([Key.PadX, Key.PadA], screen.Settings.PadOf(ControlAction.Horn));
        Assert.True(screen.IsOpen);
    }
}
