using Railhorn.Engine.Input;
using Railhorn.Engine.UI;
using Railhorn.Game.Hud;
using Railhorn.Game.Settings;
using Railhorn.Game.Tests.Levels;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Hud;

/// <summary>The desktop HUD: compact chips that are still the same buttons, the touch layout, the interface scale, captions.</summary>
public class DesktopHudTests
{
    /// <summary>
    /// Pairs each button's object name under Hud/Controls with the action whose key its chip shows.
    /// The speedometer is left out because it is not a button, and is measured separately.
    /// </summary>
    private static readonly (string Name, ControlAction Action)[] Controls =
    [
        ("Accelerate", ControlAction.Accelerate), ("Brake", ControlAction.Brake), ("Boost", ControlAction.Boost),
        ("Horn", ControlAction.Horn), ("Turn", ControlAction.Turn), ("View", ControlAction.View), ("Pause", ControlAction.Pause),
    ];

    /// <summary>A level at its driving controls, with the settings applied as in the window.</summary>
    private static LevelRun Driving(Action<GameSettings>? set = null, int width = 1920, int height = 1080, int level = 1)
    {
        // No scripted driver is attached, so only the test presses anything. Levels above 5 belong
        // to cargo mode and the rest to passenger mode.
        var run = LevelRun.Start("level" + level, level, driver: null, level > 5 ? Level.PrefKeys.ModeCargo : Level.PrefKeys.ModePassenger);
        run.Runtime.ScreenWidth = width;
        run.Runtime.ScreenHeight = height;
        // The caller's settings are stored before the settings screen is created and before the
        // level is played up to its controls, so the first measurement already reflects them.
        var settings = GameSettings.For(run.Runtime);
        set?.Invoke(settings);
        SettingsScreen.For(run.Runtime);
        run.Host.Tap(Key.Enter); // the level's description
        run.Host.Seconds(6f); // the opening shot, then the controls
        // the branch button only shows near a junction; shown here so it is checked like the rest
        run.Find("Hud/Controls/Turn").SetActive(true);
        // Gives the layout a chance to place the branch button that was just shown.
        run.Host.Frames();
        return run;
    }

    /// <summary>
    /// Works only for a control that has a rectangle at the moment; for one that has none, reading
    /// Value throws and the test fails.
    /// </summary>
    private static UiRect RectOf(LevelRun run, string control) => run.Runtime.Ui.RectOf(run.Find("Hud/Controls/" + control))!.Value;

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one spanning 0 to
    /// 100 and another starting at 100 pass.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(1280, 720, 75)]
    [InlineData(1280, 720, 150)]
    [InlineData(1920, 1080, 100)]
    [InlineData(1920, 1080, 150)]
    public void Every_chip_is_its_button_on_screen_clear_of_the_others_and_held_by_a_pointer(int w, int h, int uiScale)
    {
        var run = Driving(s => s.Set(SettingDefs.UiScale, uiScale), w, h);
        Assert.True(run.Host.Get<CompactHud>("Hud/Controls").Compact);
        var rects = new List<(string, UiRect)>();
        foreach (var (name, _) in Controls)
        {
            var r = RectOf(run, name);
            // The screen check is in real pixels. So is the height limit that follows: at an
            // interface scale of 1.5 on a screen 720 high it is 80 * 1.5 * 720 / 1080 + 1, or 81
            // pixels.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= w && r.Y + r.Height <= h, $"{name} leaves the screen: {r}");
            // a chip: no taller than a finger's width at the reference size, times the interface scale
            Assert.True(r.Height <= 80 * run.Runtime.Ui.UiScale * h / 1080f + 1, $"{name} is not compact: {r}");
            // Compares with the chips already measured, and adds this one afterwards, so each pair
            // is tested once and no chip is compared with itself.
            foreach (var (other, o) in rects) Assert.False(Overlap(r, o), $"{name} overlaps {other}");
            rects.Add((name, r));
        }
        var speed = RectOf(run, "Speedometer");
        foreach (var (other, o) in rects) Assert.False(Overlap(speed, o), $"the speed overlaps {other}");
        rects.Add(("Speedometer", speed));
        // the middle of the screen, where the chase view shows the train and the top centre the timer, stays free
        var middle = new UiRect(w * 0.39f, 0, w * 0.22f, h);
        // The band is 22 % of the width over the full height. On a screen 1280 wide it runs from
        // about 499 to 781.
        foreach (var (name, r) in rects) Assert.False(Overlap(r, middle), $"{name} is in the middle: {r}");

        foreach (var (name, _) in Controls)
        {
            var button = run.Host.Get<Button>("Hud/Controls/" + name);
            if (name == "Pause") continue; // its press freezes the level; clicked below
            // Presses at a point where the button can be hit and keeps the pointer down for three
            // frames, so the button has to stay pressed and not merely react once. The pointer is
            // released before the next button is tried.
            var p = run.Host.HitPoint("Hud/Controls/" + name);
            run.Runtime.Input.PointerDown(p);
            run.Host.Frames(3);
            Assert.Equal(ButtonState.Pressed, button.State);
            run.Runtime.Input.PointerUp(p);
            run.Host.Frames();
        }
        // Comes last because pausing freezes the level, which would spoil the presses above.
        run.Host.Click("Hud/Controls/Pause");
        Assert.True(run.Manager.ispause);
    }

    [Fact]
    public void The_chips_name_their_current_key_and_keep_their_labels_and_bindings()
    {
        var run = Driving();
        var s = GameSettings.For(run.Runtime);
        foreach (var (name, action) in Controls)
        {
            var cap = run.Host.Get<Text>("Hud/Controls/" + name + "/KeyCap");
            Assert.Equal(KeyBindings.Label(s.KeysOf(action)[0]), cap.text);
        }
        Assert.Equal("GO", run.Host.Get<Text>("Hud/Controls/Accelerate/Label").text);
        Assert.Equal("HORN", run.Host.Get<Text>("Hud/Controls/Horn/Label").text);
        var horn = run.Host.Get<Button>("Hud/Controls/Horn");
        Assert.Equal("Horn.PlayHorn.Horn", horn.onClick.Bindings.Single().ToString());
        Assert.Contains(Key.H, horn.keys);

        Assert.Null(s.Rebind(ControlAction.Horn, Key.J));
        run.Host.Frames();
        Assert.Equal("J", run.Host.Get<Text>("Hud/Controls/Horn/KeyCap").text);
        run.Host.Tap(Key.J);
        Assert.True(run.Host.Get<Engine.Audio.AudioSource>("Hud/Controls/Horn").PlayCount > 0);
        // with the pad in hand the caps name its buttons, and the keys again once a key is used
        DeviceInUse.For(run.Runtime).Use(pad: true);
        run.Host.Frames();
        Assert.Equal(KeyBindings.Label(s.PadOf(ControlAction.Horn)[0]), run.Host.Get<Text>("Hud/Controls/Horn/KeyCap").text);
        DeviceInUse.For(run.Runtime).Use(pad: false);
        run.Host.Frames();
        Assert.Equal("J", run.Host.Get<Text>("Hud/Controls/Horn/KeyCap").text);
    }

    [Fact]
    public void A_control_the_level_hides_takes_no_place_and_the_branch_takes_its_place_when_it_shows()
    {
        var run = Driving(level: 6); // a cargo level: no boost
        Assert.False(run.Find("Hud/Controls/Boost").activeSelf);
        // The horn sits 32 pixels from the left edge, with no gap kept for the hidden boost
        // button.
        Assert.Equal(32, RectOf(run, "Horn").X, 1);
        var turn = RectOf(run, "Turn");
        // Hides and shows the button with frames after each change, so the layout runs in both
        // states. The rectangle must come back exactly as it was.
        run.Find("Hud/Controls/Turn").SetActive(false);
        run.Host.Frames();
        run.Find("Hud/Controls/Turn").SetActive(true);
        run.Host.Frames();
        Assert.Equal(turn, RectOf(run, "Turn"));
        Assert.True(turn.Height < 80);
    }

    [Fact]
    public void The_touch_layout_brings_back_the_large_buttons_as_the_scene_placed_them()
    {
        var run = Driving(s => s.Set(SettingDefs.TouchLayout, 1));
        var go = run.Host.Get<RectTransform>("Hud/Controls/Accelerate");
        // These are the size and position written in the scene, so the test fails if the touch
        // layout leaves any of the chip's geometry behind.
        Assert.Equal(new System.Numerics.Vector2(210, 290), go.sizeDelta);
        Assert.Equal(new System.Numerics.Vector2(-56, -56), go.anchoredPosition);
        Assert.False(run.Find("Hud/Controls/Accelerate/KeyCap").activeSelf);

        // and back to the chips while the level runs
        GameSettings.For(run.Runtime).Set(SettingDefs.TouchLayout, 0);
        run.Host.Frames();
        // The touch button is 290 high, so a height under 100 can only be the chip.
        Assert.True(RectOf(run, "Accelerate").Height < 100);
        Assert.True(run.Find("Hud/Controls/Accelerate/KeyCap").activeInHierarchy);
    }

    [Theory]
    [InlineData(75, 0.75f)]
    [InlineData(100, 1f)]
    [InlineData(150, 1.5f)]
    public void The_interface_scale_sizes_every_canvas_and_a_dialog_never_outgrows_the_screen(int uiScale, float factor)
    {
        var run = Driving(s => s.Set(SettingDefs.UiScale, uiScale));
        // Pausing opens the dialog, so its panel has a rectangle to measure. The expected width is
        // 820 times the factor: 615 at 75 % and 1230 at 150 %.
        run.Host.Click("Hud/Controls/Pause");
        var panel = run.Runtime.Ui.RectOf(run.Find("Hud/PauseDialog/Panel"))!.Value;
        Assert.Equal(820 * factor, panel.Width, 1);
        // the level's description (760 high) would pass the 1080 pixels at 150 %: it grows only as far as it fits
        run.Find("Hud/LevelDescription").SetActive(true);
        var description = run.Runtime.Ui.RectOf(run.Find("Hud/LevelDescription/Panel"))!.Value;
        // At 75 % the panel is 570 high. At 150 % it would be 1140, so the expected height is held
        // at 1080.
        float expected = Math.Min(760 * factor, 1080);
        // The panel may fall short by a pixel, but may exceed the expected height by only a tenth,
        // since going over is what must not happen.
        Assert.InRange(description.Height, expected - 1f, expected + 0.1f);
    }

    [Fact]
    public void Captions_show_when_the_horn_sounds_the_animals_prompt_shows_and_a_crossing_nears()
    {
        var run = Driving(s => s.Set(SettingDefs.Captions, 1));
        var captions = SettingsScreen.For(run.Runtime).Captions;
        // Makes sure no caption is left from the start of the level, so the ones below come from
        // the test's own steps.
        Assert.Empty(captions.Showing);

        run.Host.Tap(Key.H);
        run.Host.Frames();
        Assert.Equal([HudCaptions.Horn], captions.Showing);

        // the detector's prompt and the traffic window's sign, shown as their components show them
        run.Find("Hud/Controls/HornPrompt").SetActive(true);
        run.Find("Hud/Controls/StopTraffic").SetActive(true);
        run.Host.Frames(2);
        // Both sides are sorted because the order of the captions is not being tested.
        Assert.Equal(new[] { HudCaptions.Horn, HudCaptions.Animals, HudCaptions.Crossing }.Order(), captions.Showing.Order());

        // The prompt and the sign stay active here, so the captions must end by their own time and
        // not because their objects were hidden.
        run.Host.Seconds(HudCaptions.ShowSeconds + 0.1f);
        Assert.Empty(captions.Showing);
        // still shown after the wait: a pause and resume hides the panel, not the sign, and captions nothing again
        run.Host.Click("Hud/Controls/Pause");
        run.Host.Click("Hud/PauseDialog/Panel/Resume");
        run.Host.Frames(2);
        Assert.Empty(captions.Showing);
    }

    [Fact]
    public void Captions_are_off_until_the_player_turns_them_on()
    {
        var run = Driving();
        run.Host.Tap(Key.H);
        run.Host.Frames(2);
        // The same key press gives a caption in the test above; with the setting untouched it must
        // give none.
        Assert.Empty(SettingsScreen.For(run.Runtime).Captions.Showing);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Reduced_flashes_keep_the_fireball_from_glowing_and_soften_the_crash_picture(int reduced, bool glows)
    {
        // Level 5 is used because it contains an ExplosionEffect, which the test needs further
        // down.
        var run = Driving(s => s.Set(SettingDefs.ReducedFlashes, reduced), level: 5);
        float wash = run.Host.Get<Image>("Hud/Crash/Picture").color.W;
        // W is the picture's opacity. Normally it is 238 / 255, about 0.933; with reduced flashes
        // it is half that, about 0.467.
        Assert.Equal(glows ? 0xee / 255f : 0xee / 510f, wash, 3);
        var blast = run.Runtime.FindFirst<ExplosionEffect>()!;
        // Switches the blast on by hand, so the test does not have to drive the train into a
        // crash.
        blast.gameObject.SetActive(true);
        run.Host.Frames(2);
        bool anyGlow = false;
        // Looks at the blast's direct children and skips those without a mesh renderer. One that
        // is both enabled and emissive is enough to count as a glow, so with reduced flashes none
        // may be.
        for (int i = 0; i < blast.transform.childCount; i++)
            if (blast.transform.GetChild(i).gameObject.GetComponent<Engine.World.MeshRenderer>() is { } r) anyGlow |= r.enabled && r.emissive;
        Assert.Equal(glows, anyGlow);
    }
}
