/*
 * Exercises the player's settings from the store up to the running game. The first tests work on
 * the settings object alone, with an in-memory store and a log: values written and read back, bad
 * values replaced by defaults, and rebindings accepted or refused. The later ones start a menu or
 * a level, open or fetch the settings screen, and check what reaches the audio, the horn button
 * and the pedal. Rebind answers null on success and a message on refusal throughout.
 */
using Railhorn.Engine.Audio;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.Storage;
using Railhorn.Game.Level;
using Railhorn.Game.Settings;
using Railhorn.Game.Tests.Flow;

namespace Railhorn.Game.Tests.Settings;

/// <summary>The settings of our own: through the store and back, bad stored values, rebinding, the screen.</summary>
public class SettingsTests
{
    private static (PreferencesStore, Log) Store() => (PreferencesStore.InMemory(), new Log());

    [Fact]
    public void Every_setting_comes_back_from_the_store_as_it_was_written()
    {
        var (prefs, log) = Store();
        var s = new GameSettings(prefs, log);
        // Writes a value that differs from the default, because a default would read back even if
        // nothing had been stored. A range of 0 to 100 with default 100 gets 0; with default 50 it
        // gets 100.
        foreach (var d in SettingDefs.Ints) s.Set(d, d.Max == d.Default ? d.Min : d.Max);
        foreach (var d in SettingDefs.Choices) s.Set(d, d.Allowed[^1]);
        Assert.Null(s.Rebind(ControlAction.Horn, Key.J));
        // Keys and pad buttons are kept in separate lists, so this does not displace the J bound
        // just before.
        Assert.Null(s.Rebind(ControlAction.Horn, Key.PadA));

        // A second object on the same store can know the values only by reading them back.
        var again = new GameSettings(prefs, log);
        foreach (var d in SettingDefs.Ints) Assert.Equal(d.Max == d.Default ? d.Min : d.Max, again.Get(d));
        foreach (var d in SettingDefs.Choices) Assert.Equal(d.Allowed[^1], again.Get(d));
        Assert.Equal([Key.J, Key.Space], again.KeysOf(ControlAction.Horn)); // the second stays
        Assert.Equal([Key.PadA], again.PadOf(ControlAction.Horn));
        // A rejected value leaves a log line, so an empty log shows that everything written was
        // also accepted on reading.
        Assert.Empty(log.Entries);
    }

    public static TheoryData<string, object> BadValues => new()
    {
        { OwnPrefKeys.SoundMaster, 101 },
        { OwnPrefKeys.SoundMusic, -1 },
        { OwnPrefKeys.SoundEffects, "loud" },
        { OwnPrefKeys.DisplayWidth, 100 },
        { OwnPrefKeys.DisplayRenderScale, 49 },
        { OwnPrefKeys.DisplayUiScale, 151 },
        { OwnPrefKeys.DisplayVsync, 2 },
        { OwnPrefKeys.DisplayMode, "fullscreen" },
        { OwnPrefKeys.DisplayFrameCap, "30" },
        { OwnPrefKeys.DisplayFrameCap, 60 },
        { OwnPrefKeys.ControlsPedals, "Toggle" },
        { OwnPrefKeys.ControlsTriggerThreshold, 95 },
        { OwnPrefKeys.AccessCaptions, -3 },
        { KeyBindings.KeyName(ControlAction.Horn), "Honk" },
        { KeyBindings.KeyName(ControlAction.Horn), "PadX" },   // a gamepad button among the keys
        { KeyBindings.KeyName(ControlAction.Pause), "Escape" }, // the back key is not the player's to move
        { KeyBindings.KeyName(ControlAction.View), "C,C" },
        { KeyBindings.PadName(ControlAction.Boost), "W" },
        { KeyBindings.PadName(ControlAction.Boost), 7 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_falls_back_to_its_default_with_one_log_line(string key, object stored)
    {
        var (prefs, log) = Store();
        // Stored under its own type, since a row can be bad by type ("loud" for a volume) as well
        // as by range (101).
        if (stored is int i) prefs.SetInt(key, i); else prefs.SetString(key, (string)stored);
        var s = new GameSettings(prefs, log);
        // The defaults come from an empty store with a separate log, so its entries cannot mix
        // with those counted below.
        var fresh = new GameSettings(PreferencesStore.InMemory(), new Log());
        // All settings are compared, not just the damaged one: a bad value must not disturb its
        // neighbours.
        foreach (var d in SettingDefs.Ints) Assert.Equal(fresh.Get(d), s.Get(d));
        foreach (var d in SettingDefs.Choices) Assert.Equal(fresh.Get(d), s.Get(d));
        foreach (var a in KeyBindings.Actions)
        {
            Assert.Equal(fresh.KeysOf(a), s.KeysOf(a));
            Assert.Equal(fresh.PadOf(a), s.PadOf(a));
        }
        // Fails on no line as well as on two, so the fallback is neither silent nor reported
        // twice.
        var line = Assert.Single(log.Entries);
        Assert.Contains(key, line.Text);
    }

    [Fact]
    public void A_rebinding_onto_another_actions_key_is_refused_and_names_the_clash()
    {
        var s = new GameSettings(PreferencesStore.InMemory(), new Log());
        Assert.Equal("H is already used by Horn", s.Rebind(ControlAction.Accelerate, Key.H));
        Assert.Equal("RB is already used by Boost", s.Rebind(ControlAction.Horn, Key.PadRightShoulder));
        Assert.Equal("Escape is reserved for the menus", s.Rebind(ControlAction.Pause, Key.Escape));
        // The refused attempts must have left the bindings untouched.
        Assert.Equal([Key.W, Key.Up], s.KeysOf(ControlAction.Accelerate));

        Assert.Null(s.Rebind(ControlAction.Accelerate, Key.I));
        Assert.Null(s.Rebind(ControlAction.Horn, Key.W)); // W was freed by the rebinding above
        // W now belongs to the horn, so the reset has to move it back across two actions without
        // meeting a clash.
        s.ResetControls();
        Assert.Equal([Key.W, Key.Up], s.KeysOf(ControlAction.Accelerate));
        Assert.Equal([Key.H, Key.Space], s.KeysOf(ControlAction.Horn));
    }

    [Fact]
    public void The_volume_sliders_multiply_under_the_switches_and_never_touch_their_keys()
    {
        var host = MenuContent.Start(SceneNames.MainMenu);
        var screen = SettingsScreen.For(host.Runtime);
        host.Click("Settings");
        host.Click("MusicToggle"); // the original switch: music off
        Assert.Equal(PrefKeys.Off, host.Prefs.GetString(PrefKeys.MusicStatus));

        host.Click("MoreSettings");
        // The game is suspended while the screen is open, yet the taps below must still reach the
        // screen.
        Assert.True(screen.IsOpen && host.Runtime.IsSuspended);
        host.Tap(Key.Left); // master 95 %
        host.Tap(Key.Down);
        // Each tap takes 5 off, so ten bring the music from 100 to 50.
        for (int i = 0; i < 10; i++) host.Tap(Key.Left); // music 50 %
        Assert.Equal(95, screen.Settings.Get(SettingDefs.MasterVolume));
        Assert.Equal(50, screen.Settings.Get(SettingDefs.MusicVolume));
        Assert.Equal(PrefKeys.Off, host.Prefs.GetString(PrefKeys.MusicStatus));
        Assert.Equal(PrefKeys.On, host.Prefs.GetString(PrefKeys.SoundStatus));

        var music = host.Get<AudioSource>("Music");
        var click = host.Get<AudioSource>("UiClick");
        // The switch outranks the slider: music is at 50 % and still sounds at 0.
        Assert.Equal(0f, host.Runtime.Audio.EffectiveVolume(music)); // still muted by its switch
        // The effects slider was not moved, so only the master's 0.95 applies to the click.
        Assert.Equal(click.volume * 0.95f, host.Runtime.Audio.EffectiveVolume(click), 3);
        // Had this click got through, the one after closing would switch the music off again and
        // the last check would read 0.
        host.Click("MusicToggle"); // no: the screen covers the dialog
        host.Tap(Key.Escape);
        Assert.False(screen.IsOpen);
        host.Click("MusicToggle");
        // Master and music multiply, 0.95 * 0.5, giving 0.475 of the source's own volume.
        Assert.Equal(music.volume * 0.95f * 0.5f, host.Runtime.Audio.EffectiveVolume(music), 3);
    }

    [Fact]
    public void The_driving_controls_take_the_players_bindings()
    {
        var run = Levels.LevelRun.Start("level1", 1, driver: null);
        var s = GameSettings.For(run.Runtime);
        Assert.Null(s.Rebind(ControlAction.Horn, Key.J));
        SettingsScreen.For(run.Runtime);
        // The buttons take over the bindings as frames run, so one is needed before their keys are
        // read.
        run.Host.Frames();
        var horn = run.Host.Get<Engine.UI.Button>("Hud/Controls/Horn");
        Assert.Contains(Key.J, horn.keys);
        Assert.DoesNotContain(Key.H, horn.keys);
        // Rebinding the key leaves the horn's pad button in place.
        Assert.Contains(Key.PadX, horn.keys);
    }

    [Fact]
    public void Toggle_pedals_stay_down_after_the_key_is_let_go_until_it_is_pressed_again()
    {
        var run = Levels.LevelRun.Start("level1", 1, driver: null);
        GameSettings.For(run.Runtime).Set(SettingDefs.Pedals, SettingDefs.Toggle);
        SettingsScreen.For(run.Runtime);
        run.Host.Tap(Key.Enter); // the level's description
        run.Host.Seconds(6f); // the opening shot, then the controls
        var pedal = run.Host.Get<Engine.UI.Button>(Levels.LevelRun.Accelerate);
        // The pedal must be on screen before W is tapped, or the checks below would say nothing
        // about toggling.
        Assert.True(pedal.gameObject.activeInHierarchy);

        // A tap presses and lets go, so a pedal still down two seconds later is held by the toggle
        // and not by the key.
        run.Host.Tap(Key.W);
        run.Host.Seconds(2f);
        Assert.Equal(Engine.UI.ButtonState.Pressed, pedal.State);
        // The latched pedal must also drive the train, not just look pressed.
        Assert.True(run.Train.speed > 0f);

        run.Host.Tap(Key.W);
        run.Host.Frames(2);
        Assert.NotEqual(Engine.UI.ButtonState.Pressed, pedal.State);
    }
}
