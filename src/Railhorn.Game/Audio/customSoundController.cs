using Railhorn.Game.Level;

namespace Railhorn.Game.Audio;

/// <summary>On a sound-effect object: applies the sound switch to its sources at start.</summary>
public class customSoundController : AudioSettingApplier
{
    protected override string Key => PrefKeys.SoundStatus;
}
