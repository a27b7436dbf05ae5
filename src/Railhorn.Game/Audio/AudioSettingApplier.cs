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

    // An object shown mid-frame (the crash picture, an explosion, the fade at a stop) starts its sources at
    // once but reaches Start only in the next frame, after the sound card has been told to play. Applying the
    // switch on activation too keeps a switched-off sound from leaking for that one frame; Start applies it
    // again, so the outcome is the same.
    public override void Awake() => Apply();

    public override void Start() => Apply();

    private void Apply()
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
