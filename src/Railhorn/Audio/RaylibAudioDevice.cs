using Railhorn.Desktop.Content;
using Railhorn.Engine.Audio;
using Railhorn.Engine.Hosting;
using Raylib_cs;

namespace Railhorn.Desktop.Audio;

/// <summary>
/// Plays audio sources through Raylib: one loaded sound per clip (a file from content/clips or a built-in
/// synthesised one) and an alias of it per playing source. A looping source starts again when it ends.
/// Never touches Raylib's audio unless the device opened.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<string, Clip?> _clips = new(StringComparer.Ordinal);
    private readonly string? _contentRoot;
    private readonly Log _log;
    private readonly AudioSystem _audio;
    private bool _ready;

    private RaylibAudioDevice(string? contentRoot, Log log, AudioSystem audio)
    {
        _contentRoot = contentRoot;
        _log = log;
        _audio = audio;
    }

    /// <summary>Opens the sound card; without one the game stays silent and says so once.</summary>
    public static RaylibAudioDevice Open(string? contentRoot, Log log, AudioSystem audio)
    {
        var device = new RaylibAudioDevice(contentRoot, log, audio);
        Raylib.InitAudioDevice();
        device._ready = Raylib.IsAudioDeviceReady();
        if (!device._ready) log.Warning("audio: no sound device; the game runs silent");
        return device;
    }

    public bool IsReady => _ready;

    public object? Start(AudioSource source)
    {
        if (!_ready || source.clip == null) return null;
        var clip = GetClip(source.clip.Name);
        if (clip == null) return null;
        var voice = clip.Free.Count > 0 ? clip.Free.Pop() : new Voice(clip, Raylib.LoadSoundAlias(clip.Sound));
        voice.Volume = _audio.EffectiveVolume(source);
        voice.Pitch = ClampPitch(source.pitch);
        Raylib.SetSoundVolume(voice.Alias, voice.Volume);
        Raylib.SetSoundPitch(voice.Alias, voice.Pitch);
        Raylib.PlaySound(voice.Alias);
        return voice;
    }

    public void Stop(object voice)
    {
        if (!_ready || voice is not Voice v) return;
        Raylib.StopSound(v.Alias);
        v.Clip.Free.Push(v);
    }

    public bool Update(object voice, float volume, float pitch, bool loop)
    {
        if (!_ready || voice is not Voice v) return false;
        if (volume != v.Volume) { v.Volume = volume; Raylib.SetSoundVolume(v.Alias, volume); }
        pitch = ClampPitch(pitch);
        if (pitch != v.Pitch) { v.Pitch = pitch; Raylib.SetSoundPitch(v.Alias, pitch); }
        if (Raylib.IsSoundPlaying(v.Alias)) return true;
        if (loop)
        {
            Raylib.PlaySound(v.Alias);
            return true;
        }
        v.Clip.Free.Push(v);
        return false;
    }

    private static float ClampPitch(float p) => float.IsNaN(p) ? 1f : Math.Clamp(p, 0.1f, 4f);

    private Clip? GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        clip = LoadClip(name);
        _clips[name] = clip;
        return clip;
    }

    private Clip? LoadClip(string name)
    {
        var file = AssetNames.Find(_contentRoot, "clips", name, ".wav", ".ogg");
        if (file != null)
        {
            var sound = Raylib.LoadSound(file);
            if (sound.FrameCount > 0) return new Clip(sound);
            _log.Warning($"audio: cannot read {file}");
        }
        var samples = SoundSynth.Render(name);
        if (samples == null)
        {
            _log.Warning($"audio: no clip named '{name}'");
            return null;
        }
        var pcm = SoundSynth.ToPcm16(samples);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            return new Clip(Raylib.LoadSoundFromWave(wave)); // copies the samples
        }
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var clip in _clips.Values)
        {
            if (clip == null) continue;
            foreach (var v in clip.All) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
            Raylib.UnloadSound(clip.Sound);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }

    private sealed class Clip(Sound sound)
    {
        public Sound Sound { get; } = sound;
        public Stack<Voice> Free { get; } = new();
        public List<Voice> All { get; } = new();
    }

    private sealed class Voice
    {
        public Voice(Clip clip, Sound alias) { Clip = clip; Alias = alias; clip.All.Add(this); }
        public Clip Clip { get; }
        public Sound Alias { get; }
        public float Volume;
        public float Pitch;
    }
}
