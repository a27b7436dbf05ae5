/*
 * Holds the data that gives the settings screen its tabs and rows, plus the one command that needs
 * logic of its own. The screen wraps its section number by the length of the names, then uses the
 * result to index the rows, and its layout picks a row's cells by the row's kind. Rows carry the
 * setting or action they edit, while command rows carry a delegate that receives the settings.
 */
namespace Railhorn.Game.Settings;

/// <summary>The sections of the settings screen and their rows, in screen order.</summary>
public static class SettingsSections
{
    /// <summary>
    /// Parallel to Rows by index: a name without a row array at the same position makes the screen
    /// index out of range.
    /// </summary>
    public static readonly string[] Names = ["Sound", "Display", "Controls", "Accessibility"];

    /// <summary>
    /// Keep widths distinct and the smallest size first: the current size is found by width alone,
    /// and entry 0 is the fallback.
    /// </summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    public static readonly SettingsRow[][] Rows =
    [
        [
            Slider(SettingDefs.MasterVolume),
            Slider(SettingDefs.MusicVolume),
            Slider(SettingDefs.EffectsVolume),
            new() { Kind = SettingsRowKind.Note, Label = "The menu's music and sound switches still turn each one off." },
        ],
        [
            new() { Kind = SettingsRowKind.Choice, Label = "Window", Choice = SettingDefs.DisplayMode,
                    Show = v => v == SettingDefs.Borderless ? "Borderless fullscreen" : "Windowed" },
            new() { Kind = SettingsRowKind.Command, Label = "Window size", Run = NextWindowSize },
            new() { Kind = SettingsRowKind.Choice, Label = "Frame cap", Choice = SettingDefs.FrameCap,
                    Show = v => v switch { SettingDefs.CapMonitor => "Monitor refresh", SettingDefs.CapUnlimited => "Unlimited", _ => v + " fps" } },
            Switch(SettingDefs.Vsync),
            Switch(SettingDefs.Msaa),
            Slider(SettingDefs.RenderScale),
            Slider(SettingDefs.UiScale),
            Switch(SettingDefs.PauseInBackground),
            Switch(SettingDefs.MuteInBackground),
        ],
        [
            new() { Kind = SettingsRowKind.Choice, Label = "Pedals", Choice = SettingDefs.Pedals,
                    Show = v => v == SettingDefs.Toggle ? "Toggle (press on, press off)" : "Hold" },
            Switch(SettingDefs.TouchLayout),
            Switch(SettingDefs.Ghost),
            Slider(SettingDefs.TriggerThreshold),
            .. Array.ConvertAll(KeyBindings.Actions, a => new SettingsRow { Kind = SettingsRowKind.Binding, Label = KeyBindings.Name(a), Action = a }),
            new() { Kind = SettingsRowKind.Command, Label = "Reset to defaults", Run = s => s.ResetControls() },
        ],
        [
            Switch(SettingDefs.ReducedFlashes),
            Switch(SettingDefs.HighContrast),
            Switch(SettingDefs.Captions),
            new() { Kind = SettingsRowKind.Note, Label = "Captions show the horn, animals on the line and level crossings." },
        ],
    ];

    private static SettingsRow Slider(IntSetting s) => new() { Kind = SettingsRowKind.Slider, Label = s.Label, Int = s };
    private static SettingsRow Switch(IntSetting s) => new() { Kind = SettingsRowKind.Switch, Label = s.Label, Int = s };

    /// <summary>The next of the usual window sizes after the current one.</summary>
    public static void NextWindowSize(GameSettings s)
    {
        // An unlisted width leaves -1, so the first step below lands on index 0.
        int w = s.Get(SettingDefs.WindowWidth), at = -1;
        for (int i = 0; i < WindowSizes.Length; i++) if (WindowSizes[i].Width == w) at = i;
        var next = WindowSizes[0];
        // The last step comes back to the current size, so it is kept when no other fits. On a
        // 1920×1080 monitor at width 1920, index 3 is too big and index 4 % 4 = 0 gives 1280×720.
        for (int step = 1; step <= WindowSizes.Length; step++)
        {
            var size = WindowSizes[(at + step) % WindowSizes.Length];
            var (mw, mh) = s.MonitorSize;
            // A monitor size of zero or less skips the fit test.
            if (mw <= 0 || mh <= 0 || (size.Width <= mw && size.Height <= mh)) { next = size; break; }
        }
        s.Set(SettingDefs.WindowWidth, next.Width);
        s.Set(SettingDefs.WindowHeight, next.Height);
    }
}
