/*
 * Checks that the stored ON and OFF switches for music and sound reach the audio sources, and that
 * the settings dialog writes those switches. Two scenes share one host: "s" holds the three
 * applier components, "menu" holds the dialog with its two toggle buttons. Stored values are put
 * in before a scene loads, because appliers and dialog take them up when they start. The tests
 * then compare mute flags, button pictures and stored strings, and the last one carries a click in
 * the menu over into "s".
 */
using Railhorn.Engine.Audio;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;
using Railhorn.Game.Audio;
using Railhorn.Game.Level;
using Railhorn.Game.Tests.Menus;

namespace Railhorn.Game.Tests.Audio;

public class AudioSettingsTests
{
    /// <summary>One object per applier, each with two sources muted and unmuted as a scene might set them, and a source on a child.</summary>
    private static void Appliers(Runtime rt)
    {
        foreach (var (name, type) in new[] { ("Music", typeof(AudioController)), ("Sounds", typeof(SoundsController)), ("Custom", typeof(customSoundController)) })
        {
            var go = rt.CreateObject(name);
            go.AddComponent<AudioSource>().clip = new AudioClip(name + "-a");
            // The applier is added between the two sources, so a correct list shows that it also
            // finds a source added after itself.
            go.AddComponent(type);
            var second = go.AddComponent<AudioSource>();
            second.clip = new AudioClip(name + "-b");
            second.mute = true;
            // The child's source stays outside the applier's reach, and the switch test checks
            // that it remains unmuted with music OFF.
            rt.CreateObject(name + "Child", go.transform).AddComponent<AudioSource>();
        }
    }

    private static HeadlessHost Host(Action<PreferencesStore>? prefs = null)
    {
        // The order of the scenes matters: "s" comes first and is therefore the one that
        // LoadScene(0) reloads.
        var host = new HeadlessHost(new CodeSceneSource().Add("s", Appliers).Add("menu", MenuFixtures.MainMenu));
        prefs?.Invoke(host.Prefs);
        return host;
    }

    private static bool[] Mutes(HeadlessHost host, string name) => host.Find(name).GetComponents<AudioSource>().Select(s => s.mute).ToArray();

    [Fact]
    public void Appliers_collect_their_own_sources_in_order_and_leave_them_alone_without_settings()
    {
        var host = Host();
        host.Load("s").Frames();
        foreach (var name in new[] { "Music", "Sounds", "Custom" })
        {
            var applier = host.Find(name).GetComponent<AudioSettingApplier>()!;
            Assert.Equal(new[] { name + "-a", name + "-b" }, applier.ad1.Select(s => s.clip!.Name));
            Assert.Equal(new[] { false, true }, Mutes(host, name));
        }
        // Appliers only read the switches. A missing value must not be filled in with a default
        // here, which is left to the settings dialog.
        Assert.Empty(host.Prefs.Strings);
    }

    [Theory]
    [InlineData("OFF", "ON", true, false)]
    [InlineData("ON", "OFF", false, true)]
    [InlineData("on", "", false, false)] // neither value: as the scene set them (first source unmuted)
    public void Appliers_follow_their_own_switch(string music, string sound, bool musicMuted, bool soundMuted)
    {
        var host = Host(p =>
        {
            p.SetString(PrefKeys.MusicStatus, music);
            // An empty string in the case data leaves the key unset, so the third row covers a
            // value in the wrong case for music and a missing one for sound.
            if (sound != "") p.SetString(PrefKeys.SoundStatus, sound);
        });
        host.Load("s").Frames();
        bool unknownMusic = music is not ("ON" or "OFF"), unknownSound = sound is not ("ON" or "OFF");
        // A valid switch gives both sources the same flag, whatever the scene had. Any other value
        // leaves the scene's false and true in place, which is why the two sources start out
        // different.
        Assert.Equal(unknownMusic ? new[] { false, true } : new[] { musicMuted, musicMuted }, Mutes(host, "Music"));
        foreach (var name in new[] { "Sounds", "Custom" })
            Assert.Equal(unknownSound ? new[] { false, true } : new[] { soundMuted, soundMuted }, Mutes(host, name));
        Assert.False(host.Find("MusicChild").GetComponent<AudioSource>()!.mute);
    }

    [Fact]
    public void muteSound_and_UnmuteSound_switch_every_source_without_touching_the_setting()
    {
        var host = Host(p => p.SetString(PrefKeys.SoundStatus, "ON"));
        host.Load("s").Frames();
        var sounds = host.Get<SoundsController>("Sounds");
        sounds.muteSound();
        Assert.Equal(new[] { true, true }, Mutes(host, "Sounds"));
        sounds.UnmuteSound();
        Assert.Equal(new[] { false, false }, Mutes(host, "Sounds"));
        // Muted by hand while the stored value is still ON: the reload below must come back
        // unmuted, so muteSound lasts only as long as the scene.
        sounds.muteSound();
        Assert.Equal("ON", host.Prefs.GetString(PrefKeys.SoundStatus));

        host.Runtime.Scenes.LoadScene(0);
        host.Frames();
        Assert.Equal(new[] { false, false }, Mutes(host, "Sounds"));
    }

    [Theory]
    [InlineData("OFF", 0f)]
    [InlineData("ON", 0.8f)]
    public void A_sound_shown_during_play_follows_the_switch_before_the_sound_card_hears_it(string sound, float heard)
    {
        // the crash picture and the explosion are shown by a trigger mid-frame and play on activation
        var host = new HeadlessHost(new CodeSceneSource().Add("s", rt =>
        {
            var go = rt.CreateObject("Blast");
            // Deactivated before the source is added, so that playOnAwake takes effect at the
            // activation below and not while the scene loads.
            go.SetActive(false);
            var source = go.AddComponent<AudioSource>();
            source.clip = new AudioClip("explosion");
            source.playOnAwake = true;
            source.volume = 0.8f;
            go.AddComponent<customSoundController>();
        }));
        host.Prefs.SetString(PrefKeys.SoundStatus, sound);
        host.Load("s").Frames();
        var blast = host.Find("Blast");

        blast.SetActive(true); // what the desktop's audio step sees at the end of the frame that showed it
        var src = blast.GetComponent<AudioSource>()!;
        // With sound OFF the source still plays and only its effective volume is 0: the applier
        // mutes and does not stop. No frame runs after SetActive, so the mute must already be in
        // place when activation returns.
        Assert.True(src.isPlaying);
        Assert.Equal(heard, host.Runtime.Audio.EffectiveVolume(src));
    }

    private static HeadlessHost SettingsOpen(Action<PreferencesStore>? prefs = null)
    {
        // Class-wide state outlives a host, so it is cleared before the new one is built to keep
        // an earlier test from leaking in.
        ClassWideState.Clear();
        var host = Host(prefs);
        host.Load("menu").Frames();
        host.Click("Setting");
        host.Frames(); // the settings start with the dialog's first frame
        return host;
    }

    private static audio Settings(HeadlessHost host) => host.Get<audio>("Settings");
    private static string? Picture(HeadlessHost host, string button) => host.Get<Button>(button).image!.sprite?.Name;

    [Fact]
    public void The_settings_write_ON_defaults_and_show_them()
    {
        var host = SettingsOpen();
        Assert.Equal("ON", host.Prefs.GetString(PrefKeys.MusicStatus));
        Assert.Equal("ON", host.Prefs.GetString(PrefKeys.SoundStatus));
        Assert.Equal("icon-music", Picture(host, "MusicButton"));
        Assert.Equal("icon-sound", Picture(host, "SoundButton"));
        Assert.False(Settings(host).MusicAudio!.mute);
    }

    [Fact]
    public void Stored_values_are_kept_and_shown_and_the_sound_source_waits_for_the_first_click()
    {
        var host = SettingsOpen(p =>
        {
            p.SetString(PrefKeys.MusicStatus, "OFF");
            p.SetString(PrefKeys.SoundStatus, "OFF");
        });
        var settings = Settings(host);
        Assert.Equal("icon-music-off", Picture(host, "MusicButton"));
        Assert.True(settings.MusicAudio!.mute);
        Assert.Equal("icon-sound-off", Picture(host, "SoundButton"));
        // On opening, a stored OFF for sound changes only the picture, whereas for music it also
        // mutes the source.
        Assert.False(settings.SoundAudio!.mute);

        // The click turns the stored OFF into ON, so the source ends up unmuted, as it already
        // was.
        host.Click("SoundButton");
        Assert.Equal("ON", host.Prefs.GetString(PrefKeys.SoundStatus));
        Assert.Equal("icon-sound", Picture(host, "SoundButton"));
        Assert.False(settings.SoundAudio.mute);
    }

    [Theory]
    [InlineData("MusicButton", PrefKeys.MusicStatus, "icon-music", "icon-music-off")]
    [InlineData("SoundButton", PrefKeys.SoundStatus, "icon-sound", "icon-sound-off")]
    public void Two_clicks_on_a_toggle_restore_value_and_picture(string button, string key, string on, string off)
    {
        var host = SettingsOpen();
        var settings = Settings(host);
        var source = button == "MusicButton" ? settings.MusicAudio! : settings.SoundAudio!;

        host.Click(button);
        Assert.Equal("OFF", host.Prefs.GetString(key));
        Assert.Equal(off, Picture(host, button));
        Assert.True(source.mute);

        host.Click(button);
        Assert.Equal("ON", host.Prefs.GetString(key));
        Assert.Equal(on, Picture(host, button));
        Assert.False(source.mute);
    }

    [Fact]
    public void A_toggle_with_an_unexpected_stored_value_does_nothing()
    {
        // The comparison is exact, so "Off" counts as neither state: the click changes neither the
        // value nor the picture nor the mute flag.
        var host = SettingsOpen(p => p.SetString(PrefKeys.MusicStatus, "Off"));
        var before = Picture(host, "MusicButton");
        host.Click("MusicButton");
        Assert.Equal("Off", host.Prefs.GetString(PrefKeys.MusicStatus));
        Assert.Equal(before, Picture(host, "MusicButton"));
        Assert.False(Settings(host).MusicAudio!.mute);
    }

    [Fact]
    public void Music_off_mutes_at_once_and_the_music_of_later_scenes_starts_muted()
    {
        var host = SettingsOpen();
        var music = host.Get<AudioSource>("Music");
        Assert.True(music.isPlaying);
        host.Click("MusicButton");
        Assert.True(music.mute);
        Assert.Equal(0f, host.Runtime.Audio.EffectiveVolume(music));

        host.Runtime.Scenes.LoadScene("s");
        host.Frames();
        // The music switch stays OFF across the scene change and mutes both sources. Opening the
        // settings also stored ON for sound, so the second Sounds source is unmuted although the
        // scene sets it muted.
        Assert.Equal(new[] { true, true }, Mutes(host, "Music"));
        Assert.Equal(new[] { false, false }, Mutes(host, "Sounds"));
    }
}
