namespace Railhorn.Game.Settings;

/// <summary>
/// The preference keys the game adds beyond its original set. Every one carries the "rh." prefix, which no
/// original key has, so they can never collide; docs/preferences.md lists them with their ranges.
/// Keep each feature's keys in its own block.
/// </summary>
public static class OwnPrefKeys
{
    public const string Prefix = "rh.";

    // stops, results and medals
    /// <summary>The best medal of a level ("rh.best.medal.level3"): 0 none, 1 bronze, 2 silver, 3 gold.</summary>
    public static string BestMedal(string scene) => "rh.best.medal." + scene;
    /// <summary>The most time left at the end of a completed run of a level, in hundredths of a second.</summary>
    public static string BestTimeLeft(string scene) => "rh.best.timeLeft." + scene;
    public const int MaxTimeLeft = 100 * 60 * 100;

    // settings: sound, display, controls, accessibility
    public const string SoundMaster = "rh.sound.master";
    public const string SoundMusic = "rh.sound.music";
    public const string SoundEffects = "rh.sound.effects";
    public const string DisplayMode = "rh.display.mode";
    public const string DisplayWidth = "rh.display.width";
    public const string DisplayHeight = "rh.display.height";
    public const string DisplayX = "rh.display.x";
    public const string DisplayY = "rh.display.y";
    public const string DisplayFrameCap = "rh.display.frameCap";
    public const string DisplayVsync = "rh.display.vsync";
    public const string DisplayMsaa = "rh.display.msaa";
    public const string DisplayRenderScale = "rh.display.renderScale";
    public const string DisplayUiScale = "rh.display.uiScale";
    public const string ControlsPedals = "rh.controls.pedals";
    public const string ControlsTouchLayout = "rh.controls.touchLayout";
    public const string ControlsTriggerThreshold = "rh.controls.triggerThreshold";
    /// <summary>Followed by the action's name, e.g. "rh.controls.key.horn": key names, comma-separated.</summary>
    public const string ControlsKeyPrefix = "rh.controls.key.";
    /// <summary>Followed by the action's name, e.g. "rh.controls.pad.horn": gamepad button names.</summary>
    public const string ControlsPadPrefix = "rh.controls.pad.";
    /// <summary>Followed by the action's name, e.g. "rh.controls.key2.horn": the second key, or "" for none.</summary>
    public const string ControlsKey2Prefix = "rh.controls.key2.";
    /// <summary>Followed by the action's name, e.g. "rh.controls.pad2.horn": the second gamepad button, or "".</summary>
    public const string ControlsPad2Prefix = "rh.controls.pad2.";
    public const string AccessReducedFlashes = "rh.access.reducedFlashes";
    public const string AccessHighContrast = "rh.access.highContrast";
    public const string AccessCaptions = "rh.access.captions";

    // level selection after Next: the level the last completion opened, 0 once level selection has shown it
    public const string LevelsJustOpened = "rh.levels.justOpened";

    // replays and ghosts
    /// <summary>1: the ghost of a level's best run drives alongside; 0: no ghost. Default 1.</summary>
    public const string ReplayGhost = "rh.replay.ghost";

    // the window in the background
    /// <summary>1: a level being driven pauses when the window loses focus or is minimised; 0: it runs on. Default 1.</summary>
    public const string WindowPauseInBackground = "rh.window.pauseInBackground";
    /// <summary>1: the sound device is silent while the window is in the background; 0: it plays on. Default 0.</summary>
    public const string WindowMuteInBackground = "rh.window.muteInBackground";
}
