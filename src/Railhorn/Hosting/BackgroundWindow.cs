using Railhorn.Desktop.Audio;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Settings;

namespace Railhorn.Desktop.Hosting;

/// <summary>
/// The window going to the background (focus lost, minimised) and coming back: pauses a level being driven
/// and, when the player asked for it, silences the sound device meanwhile.
/// </summary>
public sealed class BackgroundWindow
{
    private bool _away;
    // a window without a window manager may never be told it has the focus: only a focus it had can be lost
    private bool _everFocused;

    /// <summary>Each polled frame, with the window's state now.</summary>
    public void Frame(Runtime runtime, bool focused, bool minimised, RaylibAudioDevice? audio)
    {
        _everFocused |= focused;
        bool away = minimised || (_everFocused && !focused);
        if (away && !_away && BackgroundPause.Apply(runtime)) runtime.Log.Info("window: in the background; level paused");
        _away = away;
        if (audio is { IsReady: true }) audio.Muted = away && GameSettings.For(runtime).IsOn(SettingDefs.MuteInBackground);
    }
}
