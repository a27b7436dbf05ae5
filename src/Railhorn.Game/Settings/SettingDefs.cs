/*
 * Holds the definitions of the settings, not their current values: each entry joins a store key
 * from OwnPrefKeys to a default, the allowed values and a label. The settings screen passes these
 * objects to its GameSettings to read or change a value, and scales its sliders by their Min and
 * Max. Ints and Choices gather the entries for code that walks them all, so a new setting needs
 * both a field and a place in its array.
 */
namespace Railhorn.Game.Settings;

/// <summary>Every setting of the settings screen with its default and range, in one table.</summary>
public static class SettingDefs
{
    public static readonly IntSetting MasterVolume = new(OwnPrefKeys.SoundMaster, 100, 0, 100, "Master volume");
    public static readonly IntSetting MusicVolume = new(OwnPrefKeys.SoundMusic, 100, 0, 100, "Music volume");
    public static readonly IntSetting EffectsVolume = new(OwnPrefKeys.SoundEffects, 100, 0, 100, "Effects volume");

    // an unset position (the default) lets the window system centre the window
    public const int Unplaced = -100_000;
    /// <summary>
    /// OwnPrefs.ReadInt, given this default and range, replaces a value outside the range with the
    /// default and does not clamp it: a stored width of 500 gives 1280, not 640.
    /// </summary>
    public static readonly IntSetting WindowWidth = new(OwnPrefKeys.DisplayWidth, 1280, 640, 7680, "Window width");
    public static readonly IntSetting WindowHeight = new(OwnPrefKeys.DisplayHeight, 720, 360, 4320, "Window height");
    /// <summary>
    /// Unplaced is both the default and the minimum, so the marker itself passes a min..max check.
    /// Negative positions above it are in range too.
    /// </summary>
    public static readonly IntSetting WindowX = new(OwnPrefKeys.DisplayX, Unplaced, Unplaced, 20_000, "Window left");
    public static readonly IntSetting WindowY = new(OwnPrefKeys.DisplayY, Unplaced, Unplaced, 20_000, "Window top");
    public static readonly IntSetting Vsync = new(OwnPrefKeys.DisplayVsync, 1, 0, 1, "Vertical sync");
    public static readonly IntSetting Msaa = new(OwnPrefKeys.DisplayMsaa, 0, 0, 1, "Edge smoothing");
    public static readonly IntSetting RenderScale = new(OwnPrefKeys.DisplayRenderScale, 100, 50, 100, "3D render scale");
    /// <summary>
    /// The default is not the middle of the range: on a slider, 100 sits a third of the way along,
    /// (100 - 75) / 75.
    /// </summary>
    public static readonly IntSetting UiScale = new(OwnPrefKeys.DisplayUiScale, 100, 75, 150, "Interface scale");

    public static readonly IntSetting TouchLayout = new(OwnPrefKeys.ControlsTouchLayout, 0, 0, 1, "Touch layout");
    public static readonly IntSetting TriggerThreshold = new(OwnPrefKeys.ControlsTriggerThreshold, 65, 10, 90, "Trigger threshold");

    public static readonly IntSetting ReducedFlashes = new(OwnPrefKeys.AccessReducedFlashes, 0, 0, 1, "Reduce flashes and shake");
    public static readonly IntSetting HighContrast = new(OwnPrefKeys.AccessHighContrast, 0, 0, 1, "High-contrast HUD");
    public static readonly IntSetting Captions = new(OwnPrefKeys.AccessCaptions, 0, 0, 1, "Captions");

    public static readonly IntSetting Ghost = new(OwnPrefKeys.ReplayGhost, 1, 0, 1, "Ghost of the best run");

    public static readonly IntSetting PauseInBackground = new(OwnPrefKeys.WindowPauseInBackground, 1, 0, 1, "Pause in the background");
    public static readonly IntSetting MuteInBackground = new(OwnPrefKeys.WindowMuteInBackground, 0, 0, 1, "Mute in the background");

    /// <summary>
    /// These strings are the stored values themselves, so changing one would make ReadChoice treat
    /// a value saved earlier as unknown and fall back.
    /// </summary>
    public const string Windowed = "windowed", Borderless = "borderless";
    public static readonly ChoiceSetting DisplayMode = new(OwnPrefKeys.DisplayMode, Windowed, [Windowed, Borderless], "Window");

    /// <summary>
    /// The numeric caps are text because they share one list with the words "monitor" and
    /// "unlimited".
    /// </summary>
    public const string Cap60 = "60", Cap120 = "120", Cap144 = "144", CapMonitor = "monitor", CapUnlimited = "unlimited";
    public static readonly ChoiceSetting FrameCap = new(OwnPrefKeys.DisplayFrameCap, Cap60, [Cap60, Cap120, Cap144, CapMonitor, CapUnlimited], "Frame cap");

    public const string Hold = "hold", Toggle = "toggle";
    public static readonly ChoiceSetting Pedals = new(OwnPrefKeys.ControlsPedals, Hold, [Hold, Toggle], "Pedals");

    /// <summary>
    /// Static initialisers run in textual order, so this array and Choices must stay below the
    /// fields they list; placed above them, they would be filled with nulls.
    /// </summary>
    public static readonly IntSetting[] Ints =
    [
        MasterVolume, MusicVolume, EffectsVolume, WindowWidth, WindowHeight, WindowX, WindowY, Vsync, Msaa,
        RenderScale, UiScale, TouchLayout, TriggerThreshold, ReducedFlashes, HighContrast, Captions, Ghost,
        PauseInBackground, MuteInBackground,
    ];

    public static readonly ChoiceSetting[] Choices = [DisplayMode, FrameCap, Pedals];
}
