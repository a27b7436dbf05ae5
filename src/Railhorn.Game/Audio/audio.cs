/*
 * Keeps each stored switch, its button picture and one wired source in step. Start seeds the
 * stored values and paints the buttons from them; the two toggles then pick the opposite of the
 * stored value, not of the picture or mute flag. The AudioSettingApplier subclasses read the same
 * keys when their objects wake and start, so a toggle reaches other sources only through those
 * later reads.
 */
using Railhorn.Engine.Audio;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;
using Railhorn.Game.Level;

namespace Railhorn.Game.Audio;

/// <summary>
/// The music and sound switches of the settings dialog. Creates both preferences as "ON" on first run,
/// shows their state on the buttons, and flips them. Any stored value other than "ON" or "OFF" is left alone.
/// </summary>
public class audio : Behaviour
{
    public Button? soundButton;
    public Button? musicButton;
    public Sprite? SoundOn;
    public Sprite? SoundOff;
    public Sprite? MusicOn;
    public Sprite? MusicOff;
    public AudioSource? MusicAudio;
    public AudioSource? SoundAudio;

    public override void Start()
    {
        // Seeding comes before the switches below, because a missing value matches neither case
        // and would leave the button as the scene set it.
        if (!Prefs.HasKey(PrefKeys.MusicStatus)) Prefs.SetString(PrefKeys.MusicStatus, PrefKeys.On);
        if (!Prefs.HasKey(PrefKeys.SoundStatus)) Prefs.SetString(PrefKeys.SoundStatus, PrefKeys.On);

        switch (Prefs.GetString(PrefKeys.MusicStatus))
        {
            case PrefKeys.On:
                musicButton!.image!.sprite = MusicOn;
                MusicAudio!.mute = false;
                break;
            case PrefKeys.Off:
                musicButton!.image!.sprite = MusicOff;
                MusicAudio!.mute = true;
                break;
        }

        // the sound source keeps its state until the first toggle
        switch (Prefs.GetString(PrefKeys.SoundStatus))
        {
            case PrefKeys.On: soundButton!.image!.sprite = SoundOn; break;
            case PrefKeys.Off: soundButton!.image!.sprite = SoundOff; break;
        }
    }

    /// <summary>
    /// With "ON" stored, one call stores "OFF", shows MusicOff and mutes MusicAudio; the next call
    /// reverses all three.
    /// </summary>
    public void MusicChange()
    {
        switch (Prefs.GetString(PrefKeys.MusicStatus))
        {
            case PrefKeys.On:
                // Stored first, so the new value stands even if an unwired reference below throws.
                Prefs.SetString(PrefKeys.MusicStatus, PrefKeys.Off);
                musicButton!.image!.sprite = MusicOff;
                MusicAudio!.mute = true;
                break;
            case PrefKeys.Off:
                Prefs.SetString(PrefKeys.MusicStatus, PrefKeys.On);
                musicButton!.image!.sprite = MusicOn;
                MusicAudio!.mute = false;
                break;
        }
    }

    /// <summary>
    /// Works like MusicChange on the sound key, and is where SoundAudio first gets its mute flag
    /// set by this class.
    /// </summary>
    public void SoundChange()
    {
        switch (Prefs.GetString(PrefKeys.SoundStatus))
        {
            case PrefKeys.On:
                Prefs.SetString(PrefKeys.SoundStatus, PrefKeys.Off);
                soundButton!.image!.sprite = SoundOff;
                SoundAudio!.mute = true;
                break;
            case PrefKeys.Off:
                Prefs.SetString(PrefKeys.SoundStatus, PrefKeys.On);
                soundButton!.image!.sprite = SoundOn;
                SoundAudio!.mute = false;
                break;
        }
    }
}
