using Railhorn.Engine.Audio;
using Railhorn.Engine.Core;
using Railhorn.Game.Level;

namespace Railhorn.Game.Audio;

/// <summary>
/// Shared start-up of the three appliers: take every audio source on this object, in component order, and
/// mute or unmute each by the stored switch; a missing or unknown value leaves them as the scene set them.
/// </summary>
public abstract class AudioSettingApplier : Behaviour
{
    public AudioSource[] ad1 = Array.Empty<AudioSource>();

    protected abstract string Key { get; }

    public override void Start()
    {
        ad1 = gameObject.GetComponents<AudioSource>();
        var status = Prefs.GetString(Key);
        foreach (var source in ad1)
        {
            if (status == PrefKeys.On) source.mute = false;
            else if (status == PrefKeys.Off) source.mute = true;
        }
    }
}
