using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Railhorn.Desktop.Content;
using Railhorn.Engine.Audio;
using Raylib_cs;
using Log = Railhorn.Engine.Hosting.Log;

namespace Railhorn.Desktop.Audio;

/// <summary>
/// Plays audio sources through one Raylib audio stream fed by a <see cref="SoundMixer"/> on the sound card's
/// thread, so loops wrap at the sample and keep going while a scene loads. A clip is a file from content/clips
/// (WAV or OGG) or a built-in synthesised one; built-in clips are rendered in the background as soon as the
/// device opens. Never touches Raylib's audio unless the device opened.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // about 23 ms a buffer: short enough that the horn answers the key at once, long enough not to starve
    private const int BufferFrames = 1024;

    private static SoundMixer? s_mixer; // the one the sound card's callback reads

    private readonly ConcurrentDictionary<string, Lazy<float[]?>> _clips = new(StringComparer.Ordinal);
    private readonly string? _contentRoot;
    private readonly Log _log;
    private readonly AudioSystem _audio;
    private readonly SoundMixer _mixer = new();
    // made once, so looking up a clip on every play allocates no delegate
    private readonly Func<string, Lazy<float[]?>> _newClip;
    private AudioStream _stream;
    private bool _ready;

    private RaylibAudioDevice(string? contentRoot, Log log, AudioSystem audio)
    {
        _contentRoot = contentRoot;
        _log = log;
        _audio = audio;
        _newClip = n => new Lazy<float[]?>(() => LoadClip(n), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Opens the sound card; without one the game stays silent and says so once.</summary>
    public static RaylibAudioDevice Open(string? contentRoot, Log log, AudioSystem audio)
    {
        var device = new RaylibAudioDevice(contentRoot, log, audio);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("audio: no sound device; the game runs silent");
            return device;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        device._stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 32, 1);
        s_mixer = device._mixer;
        Raylib.SetAudioStreamCallback(device._stream, &Fill);
        Raylib.PlayAudioStream(device._stream);
        device._ready = true;
        // the music is long to render: do every built-in clip now, off the game's thread, the first scene's first
        device.GetClipLater("music-menu");
        Task.Run(() => { foreach (var name in SoundSynth.Names) device.GetClip(name); });
        return device;
    }

    public bool IsReady => _ready;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        if (s_mixer is { } mixer) mixer.Mix(output);
        else output.Clear();
    }

    public object? Start(AudioSource source)
    {
        if (!_ready || source.clip == null) return null;
        var samples = GetClip(source.clip.Name);
        if (samples == null) return null;
        return _mixer.Play(samples, _audio.EffectiveVolume(source), source.pitch, source.loop);
    }

    public void Stop(object voice)
    {
        if (_ready && voice is MixVoice v) _mixer.Stop(v);
    }

    public bool Update(object voice, float volume, float pitch, bool loop) =>
        _ready && voice is MixVoice v && _mixer.Update(v, volume, pitch, loop);

    private void GetClipLater(string name) => Task.Run(() => GetClip(name));

    private float[]? GetClip(string name) => _clips.GetOrAdd(name, _newClip).Value;

    private float[]? LoadClip(string name)
    {
        var file = AssetNames.Find(_contentRoot, "clips", name, ".wav", ".ogg");
        if (file != null && ReadFile(file) is { } fromFile) return fromFile;
        if (file != null) _log.Warning($"audio: cannot read {file}");
        var samples = SoundSynth.Render(name);
        if (samples == null) _log.Warning($"audio: no clip named '{name}'");
        return samples;
    }

    /// <summary>A sound file as mono floats at the mixer's rate, or null when Raylib cannot read it.</summary>
    private static float[]? ReadFile(string file)
    {
        var wave = Raylib.LoadWave(file);
        try
        {
            if (wave.SampleCount == 0) return null;
            Raylib.WaveFormat(ref wave, SoundSynth.SampleRate, 32, 1);
            float* data = Raylib.LoadWaveSamples(wave);
            try { return new ReadOnlySpan<float>(data, (int)wave.SampleCount).ToArray(); }
            finally { Raylib.UnloadWaveSamples(data); }
        }
        finally { Raylib.UnloadWave(wave); }
    }

    /// <summary>
    /// Silences the device itself (the window in the background); the game's own master volume, which its
    /// pause and end panels set, is left as it is.
    /// </summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (value == _muted || !_ready) return;
            _muted = value;
            Raylib.SetMasterVolume(value ? 0f : 1f);
        }
    }
    private bool _muted;

    public void Dispose()
    {
        if (!_ready) return;
        _ready = false;
        _mixer.StopAll();
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        s_mixer = null;
        Raylib.CloseAudioDevice();
    }
}
