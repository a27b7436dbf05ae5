using Railhorn.Game.Level;

namespace Railhorn.Game.Audio;

/// <summary>On a music object: applies the music switch to its sources at start.</summary>
public class AudioController : AudioSettingApplier
{
    protected override string Key => PrefKeys.MusicStatus;
}
