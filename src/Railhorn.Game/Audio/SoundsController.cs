using Railhorn.Game.Level;

namespace Railhorn.Game.Audio;

/// <summary>
/// On a sound-effect object: applies the sound switch to its sources at start, and can mute or unmute them
/// all without touching the stored switch.
/// </summary>
public class SoundsController : AudioSettingApplier
{
    protected override string Key => PrefKeys.SoundStatus;

    public void muteSound()
    {
        foreach (var source in ad1) source.mute = true;
    }

    public void UnmuteSound()
    {
        foreach (var source in ad1) source.mute = false;
    }
}
